using System.Collections;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Rendering;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.UI;
using Zelk.Game.Vehicles;
using Zelk.Game.Units;
using Zelk.Kit.Combat;

namespace Zelk.Game.Battle;

/// <summary>
/// Builds a battle and decides when it ends: places the map before the first frame; when a match
/// starts, spawns the player's side (supports, the equipped vehicle, the level's allied soldiers) and
/// runs the timed enemy spawning of the level or the Survival waves; keeps both sides' lists that
/// every soldier asks for its nearest foe; keeps at most 30 enemies active; and ends the match as won
/// when the last enemy dies after spawning has finished, or as lost when told so.
/// </summary>
public sealed class SpawnGameController : SceneSingleton<SpawnGameController>
{
    /// <summary>Enemies beyond this many in the list wait inactive.</summary>
    public const int MaxEnemies = 30;

    /// <summary>Unit types the level table spawns.</summary>
    public const int UnitTypes = 13;

    /// <summary>Seconds between a match's result and its end screen.</summary>
    public const float EndDelay = 3f;

    /// <summary>Where the equipped vehicle stands.</summary>
    public static readonly Vector3 VehiclePosition = new(8f, 0f, 24f);

    public VehicleScriptable[] Vehicles = [];

    /// <summary>Unit templates by index: enemies use <see cref="LevelMap.Id"/> − 1, Vs100 allies 10 to 12.</summary>
    public Character[] enemyArr = [];

    /// <summary>Kinds beyond the level table's thirteen (the bomber), for whoever calls them into the battle.</summary>
    public Character[] extraUnits = [];

    public Transform? EnemyStartPos;

    public Transform? TeammateStartPos;

    /// <summary>Support character templates by <see cref="IndexCharacter.Id"/>.</summary>
    public GameObject[] teammateControllers = [];

    public List<Transform> enemies = new();

    public List<Transform> playerTeams = new();

    public bool SpawnFinish;

    public LevelMap[] currentLevelMap = [];

    /// <summary>Builds the battlefield of a map (the three map templates).</summary>
    public Func<EMap, GameObject>? MapBuilder;

    public Transform? map;

    private Transform? Castle;

    private int MaxEnemyInMap = MaxEnemies;

    /// <summary>Team materials: the enemy's, then the player's side's (body, then legs).</summary>
    public Material[] materials = [];

    public Material[] legMaterials = [];

    /// <summary>Health-bar colours: the enemy's, then the player's side's.</summary>
    public Color[] barColors = [];

    private Transform? currentVehicle;

    public Transform? EnemySpawn;

    public Transform? PlayerSpawn;

    private int lvSurvival;

    private int timeSpawn = 15;

    /// <summary>Floating numbers over every fighter of the battle.</summary>
    public DamageNumbers? DamageNumbers;

    [NotCopied]
    private readonly WaitSeconds oneSecond = new(1f);

    [NotCopied]
    private readonly WaitSeconds groupPause = new(10f);

    [NotCopied]
    private bool matchOver;

    [NotCopied]
    private float matchStartTime;

    // Found when the battle starts; the scene builds the game manager after this controller.
    [NotCopied]
    private ZelkGameManager? manager;

    [NotCopied]
    private ZelkUIManager? ui;

    [NotCopied]
    private double matchStartWall;

    /// <summary>Where the hero stands to defend the castle in Survival (none: where he is).</summary>
    public Vector3? SurvivalHeroPosition;

    /// <summary>The level index of the match, when it is not the record's (a command-line match).</summary>
    public int? LevelOverride;

    /// <summary>The command-line request this match was started by, if any: its win does not count the level.</summary>
    public MatchRequest? CommandLine;

    /// <summary>The map this scene shows.</summary>
    public EMap CurrentMap { get; private set; }

    /// <summary>The match's result once decided: true won, false lost.</summary>
    public bool? Result { get; private set; }

    /// <summary>Game seconds the match has run (to its result, once decided).</summary>
    public float MatchDuration { get; private set; }

    public bool MatchStarted { get; private set; }

    public Transform? CurrentVehicle => currentVehicle;

    public int ActiveEnemyCount => enemies.Count(e => Alive(e) && e.GameObject.ActiveSelf);

    protected override void Awake()
    {
        base.Awake();
        CombatRules rules = CombatRules.Of(Runtime);
        rules.CriticalChance = HeroCrits;
        rules.Dying = OnDying;
    }

    /// <summary>The hero's crit stat rolls for every hit of the battle; no game manager, no roll.</summary>
    private float HeroCrits()
    {
        CharacterStats? stats = manager?.Player?.GetComponent<CharacterStats>();
        return stats?.index.crits ?? 0f;
    }

    protected override void Start()
    {
        manager = Needed.Manager(this, ZelkGameManager.Instance, "matches play the starting record's levels, stats and vehicle, nothing is saved and no supports come");
        ui = Needed.Manager(this, ZelkUIManager.Instance, "kills earn no match Gold and no end screen is shown");
        PlayerData? data = manager?.PlayerData;
        if (data is { NeedChangeMap: true })
        {
            AutoSwapMap();
        }
        else
        {
            SpawnMap();
        }

        if (data is not null)
        {
            data.NeedChangeMap = false;
            manager!.SaveData();
        }

        Castle = manager?.Castle;
    }

    /// <summary>The normal pick: Map1 unless the last map was Map3.</summary>
    public void SpawnMap()
    {
        EMap old = manager?.PlayerData.NameOldMap ?? EMap.Map1;
        PlaceMap(old == EMap.Map3 ? EMap.Map3 : EMap.Map1);
    }

    /// <summary>The pick after playing again: Map1 and Map3 take turns.</summary>
    public void AutoSwapMap()
    {
        EMap old = manager?.PlayerData.NameOldMap ?? EMap.Map1;
        PlaceMap(old == EMap.Map1 ? EMap.Map3 : EMap.Map1);
    }

    private void PlaceMap(EMap which)
    {
        if (MapBuilder is not null)
        {
            map = MapBuilder(which).Transform;
        }

        CurrentMap = which;
        manager?.PlayerData.SetNameOldMap(which);
    }

    /// <summary>Builds the match of the mode: map, enemies, allies, supports, vehicle.</summary>
    public void SpawnMap(GameMode gameMode)
    {
        if (enemyArr.Length < UnitTypes || enemyArr.Any(t => t is null))
        {
            // The unit data was refused (its problems are in the log): no half-built battle.
            Runtime.Log.Error($"The battle can't start: {enemyArr.Length} of the {UnitTypes} unit templates are there (see the unit data problems above)");
            return;
        }

        SpawnFinish = false;
        matchOver = false;
        Result = null;
        PlayerData data = manager?.PlayerData ?? PlayerData.CreateDefault();
        Castle ??= manager?.Castle;
        if (!Alive(map) && MapBuilder is not null)
        {
            map = MapBuilder(EMap.Map1).Transform;
            CurrentMap = EMap.Map1;
        }

        int level = LevelOverride ?? (gameMode == GameMode.Survival ? data.LevelMapSurvival : data.LevelMapVs100);
        if (gameMode == GameMode.Survival)
        {
            if (Alive(map))
            {
                Runtime.Destroy(map!.GameObject);
            }

            map = MapBuilder?.Invoke(EMap.Map2).Transform;
            CurrentMap = EMap.Map2;
            if (SurvivalHeroPosition is { } post && manager?.Player is { } hero)
            {
                hero.Position = post;
            }

            data.SetNameOldMap(EMap.Map2);
            data.NeedChangeMap = false;
            manager?.SaveData();
        }

        MatchStarted = true;
        matchStartTime = Time.TimeSinceStart;
        matchStartWall = WallClock.MonotonicSeconds;
        Runtime.Report.Write("match_start", ("mode", gameMode.ToString()), ("level", level + 1), ("map", CurrentMap.ToString()));

        if (gameMode == GameMode.Survival)
        {
            lvSurvival = level;
            StartRoutine(IESpawnSurvival());
        }
        else
        {
            StartRoutine(IESpawnLv(level));
            int allies = GetLevelMapSpawn(level)[0].totalTeammate;
            for (int i = 0; i < allies; i++)
            {
                int id = Random.IntMinInclusiveMaxInclusive(10, 12);
                float r = Random.InsideUnitSphere().X;
                int z = Random.IntMinInclusiveMaxInclusive(35, 38);
                SpawnSolider(id, new Vector3((TeammateStartPos?.Position.X ?? 0f) + (10f * r), 0f, z), 0f, false);
            }
        }

        InitPlayerTeam();
        CombinerMap(map);
    }

    private void InitPlayerTeam()
    {
        SpawnCharacterSupports();
        if (Runtime.FindWithTag("Player") is { } hero)
        {
            playerTeams.Add(hero.Transform);
            if (hero.GetComponent<Health>() is { } health)
            {
                DamageNumbers?.Watch(health);
            }
        }

        if (ZelkGameManager.GameMode == GameMode.Survival && Castle is not null)
        {
            playerTeams.Add(Castle);
        }

        SpawnVehicle();
    }

    /// <summary>The unlocked support characters stand around the allies' start, with their own health.</summary>
    private void SpawnCharacterSupports()
    {
        if (manager is null)
        {
            return;
        }

        Vector3 start = TeammateStartPos?.Position ?? Vector3.Zero;
        foreach (IndexCharacter entry in manager.PlayerData.CharacterSupports)
        {
            if (!entry.IsUnlock || entry.Id < 0 || entry.Id >= teammateControllers.Length)
            {
                continue;
            }

            GameObject support = Runtime.Instantiate(teammateControllers[entry.Id], Transform);
            Vector3 p = Random.InsideUnitSphere();
            support.Transform.Position = new Vector3(start.X + (10f * p.X), 0f, start.Z + (10f * p.Z));
            support.GetComponent<TeammateController>()?.SetStats(entry);
            if (support.GetComponent<Health>() is { } health)
            {
                DamageNumbers?.Watch(health);
            }

            support.SetActive(true);
        }
    }

    /// <summary>Places the equipped vehicle at its stand; none equipped, none placed.</summary>
    public void SpawnVehicle()
    {
        if (manager is null)
        {
            return;
        }

        foreach (VehicleItem item in manager.PlayerData.Vehicles)
        {
            if (!item.IsEquiped)
            {
                continue;
            }

            if (Alive(currentVehicle))
            {
                Runtime.Destroy(currentVehicle!.GameObject);
                currentVehicle = null;
            }

            VehicleScriptable? vehicle = Vehicles.FirstOrDefault(v => v.type == item.type);
            if (vehicle?.Template is null)
            {
                continue;
            }

            GameObject placed = Runtime.Instantiate(vehicle.Template, Transform);
            placed.Transform.Position = VehiclePosition;
            placed.SetActive(true);
            currentVehicle = placed.Transform;
        }
    }

    public VehicleScriptable? GetVehicle(EVehicle eVehicle)
    {
        VehicleScriptable? found = Vehicles.FirstOrDefault(v => v.type == eVehicle);
        if (found is null)
        {
            Runtime.Log.Debug("Can't find " + eVehicle);
        }

        return found;
    }

    /// <summary>Whether the hero drives the tank now that he drives: the firearm reads it.</summary>
    public bool CheckUsingTank() => manager?.PlayerData.GetVehicleEquiped() == EVehicle.Tank;

    public Material? GetMaterial(bool IsEnemy) => materials.Length > 1 ? materials[IsEnemy ? 0 : 1] : null;

    /// <summary>Gives a unit its side's colours: the team material on its body, the team's legs on its legs.</summary>
    public void PaintTeam(Character character)
    {
        if (materials.Length < 2)
        {
            return;
        }

        if (character.GetComponent<WorldBar>() is { } bar && barColors.Length > 1)
        {
            bar.FillColor = barColors[character.IsEnemy ? 0 : 1];
            if (Runtime.Settings is { } store && new PlayerPreferences(store).ColourBlind)
            {
                TeamColours.Paint(bar, character.IsEnemy, colourBlind: true);
            }
        }

        Material body = materials[character.IsEnemy ? 0 : 1];
        Material other = materials[character.IsEnemy ? 1 : 0];
        Material? legs = legMaterials.Length > 1 ? legMaterials[character.IsEnemy ? 0 : 1] : null;
        Material? otherLegs = legMaterials.Length > 1 ? legMaterials[character.IsEnemy ? 1 : 0] : null;
        foreach (MeshRenderer renderer in character.skinnedMesh)
        {
            if (renderer.Material == other)
            {
                renderer.Material = body;
            }
            else if (legs is not null && renderer.Material == otherLegs)
            {
                renderer.Material = legs;
            }
        }
    }

    /// <summary>The nearest enemy still in the game; on equal distances the one spawned first.</summary>
    public Transform? GetEnemy(Vector3 Pos)
    {
        enemies.RemoveAll(e => !Alive(e));
        return FindClosestObject(enemies, Pos);
    }

    /// <summary>The first enemy still in the game.</summary>
    public Transform? GetEnemy()
    {
        foreach (Transform enemy in enemies)
        {
            if (Alive(enemy))
            {
                return enemy;
            }
        }

        return null;
    }

    /// <summary>An enemy's target: the nearest of the player's side; in Survival, the castle for anyone farther than 10 from it.</summary>
    public Transform? GetPlayerTeam(Vector3 pos)
    {
        playerTeams.RemoveAll(p => !Alive(p));
        Transform? closest = FindClosestObject(playerTeams, pos);
        if (ZelkGameManager.GameMode == GameMode.Survival && Castle is not null && Vector3.Distance(Castle.Position, pos) > 10f)
        {
            return manager?.Castle ?? Castle;
        }

        return closest;
    }

    private static Transform? FindClosestObject(List<Transform> objects, Vector3 targetPosition)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Transform candidate in objects)
        {
            if (!Alive(candidate))
            {
                continue;
            }

            float distance = Vector3.DistanceSquared(candidate.Position, targetPosition);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        return best;
    }

    internal Character SpawnSolider(int id, Vector3 startPos, float rot, bool isEnemy)
    {
        Character unit = Runtime.Instantiate(enemyArr[id], isEnemy ? EnemySpawn : PlayerSpawn);
        unit.IsEnemy = isEnemy;
        (isEnemy ? enemies : playerTeams).Add(unit.Transform);
        float r = Random.InsideUnitSphere().X;
        int k = Random.IntMinInclusiveMaxInclusive(0, 4);
        unit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rot * (MathF.PI / 180f)) * unit.Transform.Rotation;
        unit.Transform.Position = new Vector3(startPos.X + (20f * r), 0f, startPos.Z - k);
        unit.Init();
        PaintTeam(unit);
        if (unit.GetComponent<Health>() is { } health)
        {
            DamageNumbers?.Watch(health);
        }

        unit.GameObject.SetActive(true);
        Runtime.Report.Write("spawn", ("side", isEnemy ? "enemy" : "player"), ("template", unit.CharacterBase?.Name), ("id", unit.CharacterBase?.ID));
        return unit;
    }

    internal void SpawnEnemyWithIDSolider(int id)
    {
        SpawnSolider(id, EnemyStartPos?.Position ?? Vector3.Zero, -180f, true);
        for (int i = MaxEnemyInMap; i < enemies.Count; i++)
        {
            if (Alive(enemies[i]))
            {
                enemies[i].GameObject.SetActive(false);
            }
        }
    }

    /// <summary>One level's spawning: each group's units a second apart, then 10 s; in Vs100 the last group's pause ends the spawning.</summary>
    public IEnumerator IESpawnLv(int lv)
    {
        if (lv >= 30)
        {
            lv = Random.IntMinInclusiveMaxInclusive(25, 29);
        }

        LevelMap[] groups = GetLevelMapSpawn(lv);
        currentLevelMap = groups;
        for (int i = 0; i < groups.Length; i++)
        {
            for (int n = 0; n < groups[i].totalEnemy; n++)
            {
                SpawnEnemyWithIDSolider(groups[i].Id - 1);
                yield return oneSecond;
            }

            yield return groupPause;
            if (i == groups.Length - 1 && ZelkGameManager.GameMode == GameMode.Vs100)
            {
                SpawnFinish = true;

                // Every enemy may already be down when the spawning ends: no later death would declare the win.
                enemies.RemoveAll(e => !Alive(e));
                if (enemies.Count == 0)
                {
                    StartRoutine(IEEndGame(true));
                }
            }
        }
    }

    /// <summary>Survival: three overlapping waves, 15 s apart, against the castle.</summary>
    public IEnumerator IESpawnSurvival()
    {
        StartRoutine(IESpawnLv(lvSurvival));
        yield return new WaitSeconds(timeSpawn);
        StartRoutine(IESpawnLv(lvSurvival + 1));
        yield return new WaitSeconds(timeSpawn);
        StartRoutine(IESpawnLv(lvSurvival + 2));
        SpawnFinish = true;
        Runtime.Log.Debug("Finish spawn");
    }

    /// <summary>A unit died: off the enemy list; the last enemy after spawning wins the match; the waiting enemies wake once the list is short enough.</summary>
    public void CheckEnemy(Character character)
    {
        if (enemies.Remove(character.Transform) && SpawnFinish && enemies.Count == 0)
        {
            StartRoutine(IEEndGame(true));
        }

        if (enemies.Count >= MaxEnemyInMap)
        {
            foreach (Transform enemy in enemies)
            {
                if (Alive(enemy))
                {
                    enemy.GameObject.SetActive(true);
                }
            }
        }
    }

    public void LoseGame() => StartRoutine(IEEndGame(false));

    /// <summary>The castle fell (its death event is bound here in the scene).</summary>
    public void CastleFell() => LoseGame();

    private IEnumerator IEEndGame(bool IsWin)
    {
        // The first result stands: a hero who dies after the last enemy does not turn a win into a loss.
        if (matchOver)
        {
            yield break;
        }

        matchOver = true;
        Result = IsWin;
        MatchDuration = Time.TimeSinceStart - matchStartTime;
        int gold = ui?.GoldInGame ?? 0;
        Runtime.Report.Write(
            "match_end",
            ("result", IsWin ? "win" : "lose"),
            ("duration", Math.Round(MatchDuration, 2)),
            ("gold", gold),
            ("wall_s", Math.Round(WallClock.MonotonicSeconds - matchStartWall, 3)));
        yield return new WaitSeconds(EndDelay);
        ui?.ShowUIEndGame(IsWin);
    }

    /// <summary>The map is merged into a few meshes per patch when it is built; nothing is left to merge here.</summary>
    private static void CombinerMap(Transform? map)
    {
        _ = map;
    }

    public static LevelMap[] GetLevelMapSpawn(int lv) => LevelTable.GetLevelMapSpawn(lv);

    /// <summary>The death handling every fighter's health runs: the kill reward, the lists, the loss on the hero's death.</summary>
    private void OnDying(Health health)
    {
        Character? character = health.GetComponent<Character>();
        Runtime.Report.Write("death", ("side", SideOf(health.GameObject)), ("template", NameOf(health.GameObject)), ("killer", KillerOf(health)));
        if (character is not null)
        {
            if (ui is not null && character.CharacterBase is { } template)
            {
                ui.GoldInGame += template.gold;
            }

            CheckEnemy(character);
        }

        if (health.CompareTag("Player"))
        {
            LoseGame();
        }
    }

    private static string SideOf(GameObject fighter) =>
        fighter.GetComponent<Character>() is { } character ? (character.IsEnemy ? "enemy" : "player") : "player";

    private static string NameOf(GameObject fighter) =>
        fighter.GetComponent<Character>()?.CharacterBase?.Name ?? (fighter.CompareTag("Player") ? "Hero" : fighter.Name);

    private static string KillerOf(Health health)
    {
        GameObject? killer = health.LastAttacker;
        if (killer is null)
        {
            return "none";
        }

        if (killer.GetComponent<VehicleKind>() is { } vehicle)
        {
            return $"vehicle:{vehicle.Type}";
        }

        return killer.GetComponent<Character>() is { } character
            ? $"{(character.IsEnemy ? "enemy" : "player")}:{character.CharacterBase?.Name}"
            : killer.CompareTag("Player") ? "player:Hero" : killer.Name;
    }
}
