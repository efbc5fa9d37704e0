namespace Teskal.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Reading saves must work on machines without a display: no window for it.
        if (args.Length >= 1 && args[0] == "saves")
        {
            if (args.Length >= 2 && args[1] == "show") return SavesCommand.Run(args, Console.Out, Console.Error);
            Console.Error.WriteLine(SavesExpects(args));
            return 2;
        }
        // Simulated matches need no display either.
        if (args.Length >= 1 && args[0] == "simulate") return SimulateCommand.Run(args, Console.Out, Console.Error);
        return Launcher.Run(args, Console.Out, Console.Error);
    }

    /// <summary>What to say when "saves" comes without "show".</summary>
    public static string SavesExpects(string[] args) =>
        (args.Length >= 2 ? $"saves: unknown sub-command '{args[1]}'" : "saves: which one? the sub-command is missing") +
        "; expected: saves show [--data-dir DIR] (prints the save files as JSON)";
}
