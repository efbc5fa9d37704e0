namespace Teskal.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Teskal Arena");
        return 0;
    }
}
