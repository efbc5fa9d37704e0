namespace Teskal.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Reading saves must work on machines without a display: no window for it.
        if (args.Length >= 2 && args[0] == "saves" && args[1] == "show")
            return SavesCommand.Run(args, Console.Out, Console.Error);
        return Launcher.Run(args, Console.Out, Console.Error);
    }
}
