using System.Globalization;
using Zelk.Engine.Content;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Vehicles;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Definitions;

/// <summary>
/// Every definition of the game, built from the data files in one content folder and the
/// catalogues in code. Immutable once loaded, so one copy serves the whole process:
/// <see cref="Shipped"/> reads the files shipped beside the game the first time it is asked.
/// </summary>
public sealed class GameDefinitions
{
    public static readonly DataTable<EGun, GunStats> GunFile = new("guns.json", () => GunCatalog.Ids);

    public static readonly DataTable<EVehicle, VehicleStats> VehicleFile = new("vehicles.json", () => VehicleCatalog.Ids);

    public static readonly DataTable<EVehicle, VehicleHandling> VehicleHandlingFile = new("vehicle_handling.json", () => VehicleCatalog.Ids);

    public static readonly DataTable<int, SupportStats> SupportFile =
        new("supports.json", () => SupportCatalog.Ids, id => id.ToString(CultureInfo.InvariantCulture));

    private static readonly Lazy<GameDefinitions> ShippedDefinitions = new(() => Load(ShippedFolder));

    private GameDefinitions(IReadOnlyList<GunDefinition> guns, IReadOnlyList<VehicleDefinition> vehicles, IReadOnlyList<SupportDefinition> supports)
    {
        Guns = guns;
        Vehicles = vehicles;
        Supports = supports;
    }

    /// <summary>Every data file the game reads, for loading and for <c>--check-data</c>. A new data file is added here.</summary>
    public static IReadOnlyList<IDataFile> Files { get; } = [GunFile, VehicleFile, VehicleHandlingFile, SupportFile, Units.UnitData.File];

    /// <summary>The data files shipped with the game: Content/Data beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    /// <exception cref="DataFileException">A shipped data file is missing or broken.</exception>
    public static GameDefinitions Shipped => ShippedDefinitions.Value;

    /// <summary>
    /// Starts reading the shipped files on a worker, so start-up does other work meanwhile; the
    /// first use of <see cref="Shipped"/> waits for it and throws what it met, as it would have.
    /// </summary>
    public static void BeginLoading() => ThreadPool.UnsafeQueueUserWorkItem(
        static _ =>
        {
            try
            {
                _ = ShippedDefinitions.Value;
            }
            catch (Exception)
            {
                // Kept by the lazy value: the first reader on the game's side meets and reports it.
            }
        },
        null);

    /// <summary>The katana and the seven guns, in the order of the gun list.</summary>
    public IReadOnlyList<GunDefinition> Guns { get; }

    /// <summary>The seven vehicles, in the order of the garage.</summary>
    public IReadOnlyList<VehicleDefinition> Vehicles { get; }

    /// <summary>The four support characters, by index.</summary>
    public IReadOnlyList<SupportDefinition> Supports { get; }

    public GunDefinition Gun(EGun id) => Guns.First(g => g.Id == id);

    public VehicleDefinition Vehicle(EVehicle id) => Vehicles.First(v => v.Id == id);

    /// <exception cref="DataFileException">Any file is missing or broken; every problem of every file is listed.</exception>
    public static GameDefinitions Load(string folder)
    {
        var problems = new List<DataProblem>();
        if (Read(folder, problems) is not { } tables || problems.Count > 0)
        {
            throw new DataFileException(problems);
        }

        (IReadOnlyDictionary<EGun, GunStats> guns, IReadOnlyDictionary<EVehicle, VehicleStats> vehicles,
            IReadOnlyDictionary<EVehicle, VehicleHandling> handling, IReadOnlyDictionary<int, SupportStats> supports) = tables;

        var gunList = new GunDefinition[GunCatalog.Guns.Count];
        for (int i = 0; i < gunList.Length; i++)
        {
            (EGun id, Models.GunModel model, GunSounds sounds) = GunCatalog.Guns[i];
            gunList[i] = new GunDefinition(id, guns[id], model, sounds);
        }

        var vehicleList = new VehicleDefinition[VehicleCatalog.Vehicles.Count];
        for (int i = 0; i < vehicleList.Length; i++)
        {
            (EVehicle id, Func<Engine.Core.Runtime, Engine.Core.GameObject> model, Engine.Audio.Synthesis.SoundRecipe engine) = VehicleCatalog.Vehicles[i];
            vehicleList[i] = new VehicleDefinition(id, vehicles[id], handling[id], model, engine);
        }

        var supportList = new SupportDefinition[SupportCatalog.Supports.Count];
        for (int i = 0; i < supportList.Length; i++)
        {
            (int id, Models.HumanoidStyle look, EGun gun) = SupportCatalog.Supports[i];
            supportList[i] = new SupportDefinition(id, supports[id], look, gun);
        }

        return new GameDefinitions(gunList, vehicleList, supportList);
    }

    /// <summary>Everything wrong with the data files in <paramref name="folder"/>, one problem a line; empty when the game can load them.</summary>
    public static IReadOnlyList<DataProblem> Check(string folder)
    {
        var problems = new List<DataProblem>();
        Read(folder, problems);
        return problems;
    }

    // Every file read and checked once, side by side (each file's first reading is mostly the
    // runtime getting ready for it), with the problems told in the order of the file list; the
    // tables come back when every file could be read (rules across entries and the soldiers'
    // file may still add problems).
    private static (IReadOnlyDictionary<EGun, GunStats> Guns, IReadOnlyDictionary<EVehicle, VehicleStats> Vehicles,
        IReadOnlyDictionary<EVehicle, VehicleHandling> Handling, IReadOnlyDictionary<int, SupportStats> Supports)? Read(string folder, List<DataProblem> problems)
    {
        IReadOnlyDictionary<EGun, GunStats>? guns = null;
        IReadOnlyDictionary<EVehicle, VehicleStats>? vehicles = null;
        IReadOnlyDictionary<EVehicle, VehicleHandling>? handling = null;
        IReadOnlyDictionary<int, SupportStats>? supports = null;
        var found = new List<DataProblem>[Files.Count];
        var reads = new Action[Files.Count];
        for (int i = 0; i < Files.Count; i++)
        {
            IDataFile file = Files[i];
            List<DataProblem> own = found[i] = [];
            reads[i] = file == GunFile ? () => guns = GunFile.Read(folder, own)
                : file == VehicleFile ? () => vehicles = VehicleFile.Read(folder, own)
                : file == VehicleHandlingFile ? () => handling = VehicleHandlingFile.Read(folder, own)
                : file == SupportFile ? () => supports = SupportFile.Read(folder, own)
                // The soldiers' file has rules of its own beyond the strict reading.
                : file == Units.UnitData.File ? () => own.AddRange(Units.UnitData.Check(folder))
                : () => own.AddRange(file.Check(folder));
        }

        SideBySide(reads);
        for (int i = 0; i < Files.Count; i++)
        {
            if (Files[i] != Units.UnitData.File)
            {
                problems.AddRange(found[i]);
            }
        }

        bool read = problems.Count == 0 && guns is not null && vehicles is not null && handling is not null && supports is not null;
        if (read)
        {
            problems.AddRange(CheckAcrossEntries(vehicles!));
            problems.AddRange(CheckGuns(guns!));
        }

        problems.AddRange(found[IndexOf(Units.UnitData.File)]);
        return read ? (guns!, vehicles!, handling!, supports!) : null;
    }

    private static int IndexOf(IDataFile file)
    {
        for (int i = 0; i < Files.Count; i++)
        {
            if (Files[i] == file)
            {
                return i;
            }
        }

        return -1;
    }

    // The jobs are shared out between this thread and pooled helpers, each taking the next job
    // nobody has taken: a helper the machine is slow to give a core only leaves more of them to
    // the others, and nobody waits for a thread to start. What one of them threw is thrown here
    // once all are done.
    private static void SideBySide(Action[] jobs)
    {
        var shared = new SharedJobs(jobs);
        for (int i = 1; i < jobs.Length; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static state => ((SharedJobs)state!).Work(), shared);
        }

        shared.Work();
        shared.Wait();
    }

    private sealed class SharedJobs(Action[] jobs)
    {
        private readonly Exception?[] failures = new Exception?[jobs.Length];
        private readonly object gate = new();
        private int next = -1;
        private int left = jobs.Length;

        public void Work()
        {
            int job;
            while ((job = Interlocked.Increment(ref next)) < jobs.Length)
            {
                failures[job] = Attempt(jobs[job]);
                lock (gate)
                {
                    if (--left == 0)
                    {
                        Monitor.PulseAll(gate);
                    }
                }
            }
        }

        public void Wait()
        {
            lock (gate)
            {
                while (left > 0)
                {
                    Monitor.Wait(gate);
                }
            }

            foreach (Exception? failure in failures)
            {
                if (failure is not null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
                }
            }
        }

        private static Exception? Attempt(Action job)
        {
            try
            {
                job();
                return null;
            }
            catch (Exception exception)
            {
                return exception;
            }
        }
    }

    // A gun needs its handling and a blade has none; pellets and blasts only where they do something.
    private static IEnumerable<DataProblem> CheckGuns(IReadOnlyDictionary<EGun, GunStats> guns)
    {
        foreach (EGun id in GunFile.Ids)
        {
            GunStats stats = guns[id];
            string entry = id.ToString();
            string handling = nameof(GunStats.Handling);
            if (id == EGun.Katana)
            {
                if (stats.Handling is not null)
                {
                    yield return new DataProblem(GunFile.FileName, entry, handling, "the katana is a blade and fires nothing; leave it out");
                }

                continue;
            }

            if (stats.Handling is not { } gun)
            {
                yield return new DataProblem(GunFile.FileName, entry, handling, "missing: a gun needs its handling");
                continue;
            }

            if (gun.FireMode != Combat.WeaponFireMode.Shotgun && gun.Pellets != new GunHandling().Pellets)
            {
                yield return new DataProblem(GunFile.FileName, entry, $"{handling}.{nameof(GunHandling.Pellets)}", $"only a gun in Shotgun mode fires pellets, not {gun.FireMode}");
            }

            if (stats.Magazine < 1)
            {
                yield return new DataProblem(GunFile.FileName, entry, nameof(GunStats.Magazine), "a gun needs at least 1 bullet in its magazine");
            }
        }
    }

    // Rules no single field can break alone.
    private static IEnumerable<DataProblem> CheckAcrossEntries(IReadOnlyDictionary<EVehicle, VehicleStats> vehicles)
    {
        var equipped = new List<string>();
        foreach (EVehicle id in VehicleFile.Ids)
        {
            VehicleStats stats = vehicles[id];
            if (stats.EquippedAtStart && !stats.OwnedAtStart)
            {
                yield return new DataProblem(VehicleFile.FileName, id.ToString(), nameof(VehicleStats.EquippedAtStart), "a vehicle not owned at start can't start equipped");
            }

            if (stats.EquippedAtStart)
            {
                equipped.Add(id.ToString());
            }
        }

        if (equipped.Count > 1)
        {
            yield return new DataProblem(VehicleFile.FileName, null, nameof(VehicleStats.EquippedAtStart), $"only one vehicle may start equipped, not {string.Join(", ", equipped)}");
        }
    }
}
