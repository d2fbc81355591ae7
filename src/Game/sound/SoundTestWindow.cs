/*
 * Opens a resizable window, connects the frame loop to pointer input and to Draw, and builds the
 * sound-test screen before looping. A pass sets the UI's screen size, runs one frame and then
 * advances the audio by the same time step. The finally block undoes the setup and closes the
 * window last, even when a frame throws.
 */
using RL = Raylib_cs;

namespace Ortelo;

/// <summary>
/// A plain window loop for the sound-test screen: the frame, the audio and the UI, nothing 3D.
/// Esc or closing the window ends it.
/// </summary>
internal static class SoundTestWindow
{
    public static int Run(int width = 540, int height = 960)
    {
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(width, height, "Bumpfall sound test");
        if (!RL.Raylib.IsWindowReady())
        {
            Log.Error("Sound test: the window could not be opened.");
            return 1;
        }
        RL.Raylib.SetTargetFPS(60);
        // Errors logged from here on turn the exit code into 1; earlier ones do not count.
        int errorsBefore = Log.ErrorCount;
        EventSystem.Source = new RaylibPointerSource();
        FrameLoop.Input = EventSystem.Process;
        FrameLoop.Render = Draw;
        SoundTestScreen.Create(withUi: true);
        try
        {
            while (!RL.Raylib.WindowShouldClose())
            {
                float dt = RL.Raylib.GetFrameTime();
                // Read again on each pass because the window can be resized.
                UiSystem.ScreenSize = new Vector2(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
                FrameLoop.RunFrame(dt);
                AudioSystem.Update(dt);
            }
        }
        finally
        {
            EventSystem.Source = null;
            FrameLoop.Reset();
            AudioSystem.Shutdown();
            RL.Raylib.CloseWindow();
        }
        return Log.ErrorCount == errorsBefore ? 0 : 1;
    }

    static void Draw()
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        UiSystem.Draw(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        RL.Raylib.EndDrawing();
    }
}
