/*
 * Opens a plain raylib window and redraws one line of text until the given seconds pass or the
 * window is closed, then prints the frame count. The time to the first frame counts from process
 * start, so it includes runtime start-up and font loading.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// usage: WindowBaseline FONT.ttf SECONDS
var fontPath = args[0];
var seconds = double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
const string line = "オフィスからの脱出";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(450, 800, "Quillmarsh");
Raylib.SetTargetFPS(60);
// Only the glyphs listed here get rasterised, so each distinct character is passed once.
var codepoints = line.Select(c => (int)c).Distinct().ToArray();
// Needs the window first: the glyph texture is uploaded to its graphics context.
var font = Raylib.LoadFontEx(fontPath, 36, codepoints, codepoints.Length);
var frames = 0;
var start = Raylib.GetTime();
while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(244, 233, 208, 255));
    Raylib.DrawTextEx(font, line, new Vector2(60, 60), 36, 0, new Color(46, 42, 36, 255));
    Raylib.EndDrawing();
    if (frames++ == 0)
        Console.WriteLine($"window: first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
}
Console.WriteLine($"window: {frames} frames presented");
Raylib.UnloadFont(font);
Raylib.CloseWindow();
