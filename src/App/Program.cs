namespace Bumpfall.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Bumpfall");
        return 0;
    }
}
