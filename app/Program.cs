namespace Tavrel.Brimlet.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brimlet");
        return 0;
    }
}
