namespace Nightward.ContentBuild;

public static class Program
{
    /// <summary>[--build-content] [--content DIR]; the flag is accepted so older scripts keep working.</summary>
    public static int Main(string[] args) => ContentBuilder.Run(args ?? Array.Empty<string>());
}
