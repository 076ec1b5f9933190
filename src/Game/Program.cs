namespace Nightward;

public static class Program
{
    public static int Main(string[] args)
    {
        if (ContentBuild.ContentBuilder.IsBuildCommand(args))
            return ContentBuild.ContentBuilder.Run(args);
        Console.WriteLine("Nightward");
        return 0;
    }
}
