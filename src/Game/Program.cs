namespace Nightward;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nightward");
        return 0;
    }
}
