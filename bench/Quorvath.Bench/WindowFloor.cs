using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Quorvath.Bench;

/// <summary>
/// The floor the game's window is measured against: a bare Raylib-cs window that clears an off-screen target
/// and blits it scaled to the window, as the game's renderer does around its passes, with nothing in between.
/// Run as <c>quorvath-bench --window-floor WIDTH HEIGHT TARGET_HEIGHT FRAMES</c>; prints "floor: median M ms, 95th percentile P ms".
/// </summary>
internal static class WindowFloor
{
    public const string Verb = "--window-floor";

    public static int Run(string[] args)
    {
        var width = int.Parse(args[0], CultureInfo.InvariantCulture);
        var height = int.Parse(args[1], CultureInfo.InvariantCulture);
        var targetHeight = int.Parse(args[2], CultureInfo.InvariantCulture);
        var targetWidth = (int)MathF.Round(targetHeight * (float)width / height);
        var frames = int.Parse(args[3], CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        var target = Raylib.LoadRenderTexture(targetWidth, targetHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(40, 60, 90, 255));
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
            if (i >= 10) times.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: median {times[times.Count / 2]:0.000} ms, 95th percentile {times[(int)(times.Count * 0.95)]:0.000} ms"));
        return 0;
    }
}
