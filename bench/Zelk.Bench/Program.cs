namespace Zelk.Bench;

public static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == "physics"
            ? PhysicsCrowdBench.Run(args.Length > 1 && int.TryParse(args[1], out int bodies) ? bodies : 300)
            : 0;
}
