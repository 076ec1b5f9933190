namespace Nightward;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Tools.ContentBuilder.ContentBuilder.IsBuildCommand(args))
            return Tools.ContentBuilder.ContentBuilder.Run(args);
        Console.WriteLine("Nightward");
        return 0;
    }
}
