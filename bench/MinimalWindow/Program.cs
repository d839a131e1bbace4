using Raylib_cs;

// The yardstick for the game's cold start: a Raylib-cs window with the game's flags and size that draws one
// frame and closes. bench/start-pairs.sh times it beside the game.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "minimal");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.DrawText("one frame", 20, 20, 20, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
