using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Game.Level;
using Nightward.LevelBuilder;
using Nightward.Tests.Level;
using Nightward.Tests.Playthrough;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Every prop a step of the Easy route needs, in the window at the game's own size, the first time the route's walk
/// brings it into view (its whole box on the picture, within 6 m, nothing solid between): the box's mean brightness
/// is at least 40 of 255. The driver walks the route to the doused fire man; a screenshot is written at each first
/// sight. Minutes at a software renderer's pace: it runs only when NIGHTWARD_SHOTS names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RouteFirstSightWindowTests
{
    public const double Lit = FirstViewMapWindowTests.Lit;
    private const float Near = 6f;

    private readonly ITestOutputHelper output;

    public RouteFirstSightWindowTests(ITestOutputHelper output) => this.output = output;

    private sealed record Sight(int Uid, string File, int X0, int Y0, int X1, int Y1, float Distance);

    [SkippableFact]
    public void Each_prop_the_Easy_route_needs_is_lit_where_it_first_comes_into_view()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("walk the Easy route in the window");
        using var shots = new WindowShots(output, under: "first-sight");
        var window = new RaylibBackend { RenderScale = 1f };
        var seen = new List<Sight>();
        var waiting = new HashSet<int>(RouteLightTests.EasyRoute);
        using (var play = new PlaythroughDriver(window, shots.Pictures, windowSize: (1280, 720)))
        {
            bool requested = false;
            play.App.Engine.AddSystem(FramePhase.LateUpdate, "first sight", () =>
            {
                // One picture a frame: the one asked for last frame has been written by now.
                requested = false;
                var player = PlaythroughDriver.Player;
                if (!player || player.playerCamera == null)
                    return;
                foreach (int uid in waiting)
                {
                    if (requested)
                        break;
                    if (FirstSight(uid, player.playerCamera) is { } sight)
                    {
                        string file = Path.Combine(shots.Pictures, $"{seen.Count + 1:00}-prop-{uid}.png");
                        window.RequestScreenshot(file);
                        seen.Add(sight with { File = file });
                        waiting.Remove(uid);
                        requested = true;
                        break;
                    }
                }
            });
            EasyRoute.ToTheBoilerRoomDoor(play);
            EasyFireManRoute.ExecuteTheFireMan(play);
            play.App.Frames(5);
        }

        var dark = new List<string>();
        foreach (Sight s in seen)
        {
            double mean = BoxMean(s.File, s.X0, s.Y0, s.X1, s.Y1);
            output.WriteLine($"{s.Uid}: {mean:0.0} of 255 at {s.Distance:0.0} m, box {s.X0}..{s.X1} x {s.Y0}..{s.Y1}, {Path.GetFileName(s.File)}");
            if (mean < Lit)
                dark.Add($"{s.Uid} at {mean:0.0} ({Path.GetFileName(s.File)})");
        }
        output.WriteLine("never in full view within " + Near + " m: " + string.Join(", ", waiting));
        Assert.True(dark.Count == 0, "drawn dark where first seen: " + string.Join("; ", dark));
        // A prop the walk never had wholly in view (a key inside a drawer, seen only as the drawer opens) is named
        // above; most of them must have been measured.
        Assert.True(seen.Count >= RouteLightTests.EasyRoute.Length * 3 / 4, $"only {seen.Count} of {RouteLightTests.EasyRoute.Length} props measured");
    }

    private static Sight FirstSight(int uid, Camera camera)
    {
        PropsBase prop = PlaythroughDriver.Prop(uid);
        // Where the player first sees it as a thing still to use: a door walked through and seen again from the
        // other side is not the first sight the route needs.
        if (prop == null || !prop.gameObject.activeInHierarchy || prop.interactiveCount > 0)
            return null;
        var pieces = prop.GetComponentsInChildren<MeshRenderer>(false)
            .Where(r => r.enabled && r.name != Ambience.GlowName && !r.name.StartsWith("LookPoint")).ToArray();
        if (pieces.Length == 0)
            return null;
        Vector3 eye = camera.transform.position;
        Vector3 centre = pieces.Select(r => r.bounds.center).Aggregate(Vector3.Zero, (a, b) => a + b) / pieces.Length;
        float distance = Vector3.Distance(eye, centre);
        if (distance > Near)
            return null;
        var corners = pieces.SelectMany(r => RouteLightTests.Corners(r.bounds)).Select(c => RectTransformUtility.WorldToScreenPoint(camera, c)).ToArray();
        int w = Screen.width, h = Screen.height;
        if (corners.Any(c => c.Z <= 0))
            return null;
        float fx0 = corners.Min(c => c.X), fx1 = corners.Max(c => c.X), fy0 = corners.Min(c => c.Y), fy1 = corners.Max(c => c.Y);
        // A door on a corridor's side wall is never wholly on the screen within reach: most of it is enough, and the
        // part on the screen is what is measured.
        int x0 = (int)MathF.Max(fx0, 0), x1 = (int)MathF.Min(fx1, w - 1), y0 = (int)MathF.Max(fy0, 0), y1 = (int)MathF.Min(fy1, h - 1);
        if (x1 - x0 < 8 || y1 - y0 < 8 || (x1 - x0) * (float)(y1 - y0) < 0.6f * (fx1 - fx0) * (fy1 - fy0))
            return null;
        Vector3 towards = centre - eye;
        if (Physics.Raycast(eye, Vector3.Normalize(towards), out RaycastHit hit, towards.Length() - 0.05f, LookPoint.SightMask, QueryTriggerInteraction.Ignore)
            && !hit.collider.transform.IsChildOf(prop.transform))
            return null;
        // Screen points grow downward, as the picture's rows do.
        return new Sight(uid, "", x0, y0, x1, y1, distance);
    }

    /// <summary>The mean brightness (0-255) of a box of a written picture, in its own pixels.</summary>
    internal static unsafe double BoxMean(string file, int x0, int y0, int x1, int y1)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                double sum = 0;
                int n = 0;
                for (int y = Math.Max(0, y0); y <= Math.Min(image.Height - 1, y1); y++)
                for (int x = Math.Max(0, x0); x <= Math.Min(image.Width - 1, x1); x++)
                {
                    var c = colors[y * image.Width + x];
                    sum += 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                    n++;
                }
                return n == 0 ? 0 : sum / n;
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
