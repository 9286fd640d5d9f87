namespace PowerRace.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("PowerRace: usage: dotnet run --project src/PowerRace -- [--help]");
        return args.Length == 0 || args[0] is "--help" or "-h" ? 0 : 2;
    }
}
