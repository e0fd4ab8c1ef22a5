namespace Zelk.Engine.Core;

/// <summary>The parts of a frame a runtime system can take part in, in frame order.</summary>
public enum SystemPhase
{
    BeforeInput,
    AfterInput,
    PhysicsStep,
    Animate,
    AfterLateUpdate,
    EndOfFrame,
    LayerChanged,
    ParentChanged,
}

/// <summary>
/// Puts the systems of each phase in the order they declare (<see cref="RuntimeSystem.RunsAfter"/>,
/// <see cref="RuntimeSystem.RunsBefore"/>). A system takes part in a phase when it overrides that
/// phase's method. Two systems of one phase that nothing orders, directly or through others,
/// are refused at registration: which runs first must never depend on who registered first.
/// </summary>
internal static class SystemOrder
{
    private static readonly SystemPhase[] Phases = Enum.GetValues<SystemPhase>();

    /// <summary>The systems of every phase, in running order.</summary>
    /// <exception cref="InvalidOperationException">A tie nothing orders, or a loop of orders.</exception>
    public static RuntimeSystem[][] Arrange(IReadOnlyList<RuntimeSystem> systems)
    {
        bool[,] before = Precedence(systems);
        var arranged = new RuntimeSystem[Phases.Length][];
        foreach (SystemPhase phase in Phases)
        {
            var members = Enumerable.Range(0, systems.Count).Where(i => TakesPart(systems[i], phase)).ToList();
            foreach (int a in members)
            {
                foreach (int b in members.Where(b => b > a && !before[a, b] && !before[b, a]))
                {
                    throw new InvalidOperationException(
                        $"{Name(systems[a])} and {Name(systems[b])} both run in {phase} and nothing says which goes first; " +
                        $"give one of them RunsAfter or RunsBefore the other");
                }
            }

            // Every pair is ordered, so counting who must come earlier gives each its place.
            arranged[(int)phase] = members
                .OrderBy(m => members.Count(other => before[other, m]))
                .Select(m => systems[m])
                .ToArray();
        }

        return arranged;
    }

    public static bool TakesPart(RuntimeSystem system, SystemPhase phase) =>
        system.GetType().GetMethod(phase.ToString())?.DeclaringType != typeof(RuntimeSystem);

    // before[a, b]: system a runs before system b, declared or through a chain of declarations.
    private static bool[,] Precedence(IReadOnlyList<RuntimeSystem> systems)
    {
        int n = systems.Count;
        var before = new bool[n, n];
        for (int a = 0; a < n; a++)
        {
            for (int b = 0; b < n; b++)
            {
                if (a != b && (Declares(systems[b].RunsAfter, systems[a]) || Declares(systems[a].RunsBefore, systems[b])))
                {
                    before[a, b] = true;
                }
            }
        }

        for (int k = 0; k < n; k++)
        {
            for (int a = 0; a < n; a++)
            {
                for (int b = 0; b < n; b++)
                {
                    before[a, b] |= before[a, k] && before[k, b];
                }
            }
        }

        for (int a = 0; a < n; a++)
        {
            if (before[a, a])
            {
                throw new InvalidOperationException($"{Name(systems[a])} is ordered both before and after itself through a loop of RunsAfter and RunsBefore");
            }
        }

        return before;
    }

    private static bool Declares(IReadOnlyList<Type> types, RuntimeSystem system) => types.Any(t => t.IsInstanceOfType(system));

    private static string Name(RuntimeSystem system) => system.GetType().Name;
}
