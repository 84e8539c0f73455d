using Raylib_cs;

// The floor of start-up: the least a Raylib-cs program does to show a window of the app's size and draw one frame.
// The console opens on a thread of its own, as the app's does, so the line that times the frame costs neither
// program the console's first use (over ten milliseconds, most of it loading the globalization library).
new Thread(() => _ = Console.Out) { IsBackground = true }.Start();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Plumbrook floor");
Raylib.SetTargetFPS(60);
for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(236, 229, 216, 255));
    Raylib.DrawText("frame " + frame, 20, 20, 20, Color.DarkGray);
    Raylib.EndDrawing();
    if (frame == 1)
    {
        Console.Out.WriteLine("startup: first frame");
        Console.Out.Flush();
    }
}
Raylib.CloseWindow();
