/*
 * Sends key presses to the game from a shell script, then checks what is left once it has quit.
 * The script waits for a screenshot of the start screen, walks to one setting through the pause
 * menu, turns it on and leaves through Quit. The test then counts title-coloured pixels in that
 * screenshot with CountTitleYellow, and reads settings.json to see that the setting and the
 * window's placement were saved.
 */
using RL = Raylib_cs;

namespace Bumpfall.App.Tests;

/// <summary>The start screen, pause menu and settings in the real window, driven by keys with xdotool.</summary>
public sealed class MenuWindowTests
{
    [WindowFact]
    public void The_window_opens_on_the_start_screen_and_a_setting_changed_by_keys_in_the_pause_menu_outlives_the_quit()
    {
        string dir = AppProcess.TempDir();
        string shot = Path.Combine(dir, "start.png");
        // The app puts the frame number into the file name, so start.png with frames 60,61 gives
        // start-60.png. The script waits for that file before it presses a key.
        string started = Path.Combine(dir, "start-60.png");
        string script = Path.Combine(dir, "menus.sh");
        File.WriteAllText(script, $$"""
            set -u
            # Held for 0.3 s, so a slow frame (a busy machine) still sees the press.
            tap() { xdotool keydown $1; sleep 0.3; xdotool keyup $1; sleep 0.3; }
            dotnet '{{AppProcess.Dll}}' --data-dir '{{dir}}' --seed 3 --screenshot '{{shot}}' --screenshot-frame 60,61 &
            app=$!
            win=$(xdotool search --sync --name '^Bumpfall$' | head -n1)
            xdotool mousemove --window "$win" 270 300
            xdotool windowfocus --sync "$win" 2>/dev/null || true
            for i in $(seq 1 600); do [ -f '{{started}}' ] && break; sleep 0.05; done
            sleep 0.5
            # Esc: pause menu; Down, Down, Enter: settings; six more down: enemy marks; Enter turns them on.
            tap Escape; tap Down; tap Down; tap Return
            for i in 1 2 3 4 5 6; do tap Down; done
            tap Return
            # Esc back to the pause menu (on Settings), Down to Quit, Enter.
            tap Escape; tap Down; tap Return
            wait $app
            """);
        var (code, output) = AppProcess.RunWindowScript(script);
        // The script's last command waits for the app, so this exit code is the app's own.
        Assert.True(code == 0, "the Quit button should end the game:\n" + output);

        // The title's yellow letters over the live level.
        Assert.True(CountTitleYellow(started) > 200, "the start screen should show the game's name");
        var store = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        // playerSettings is JSON kept as a string; removing the spaces makes the match independent
        // of its formatting.
        Assert.Contains("\"colourMarks\":true", store["playerSettings"].Replace(" ", "", StringComparison.Ordinal));
        Assert.True(store.ContainsKey("window"), "the window's placement is kept for the next start");
    }

    static int CountTitleYellow(string png)
    {
        Assert.True(File.Exists(png), $"{png} should have been written");
        var image = RL.Raylib.LoadImage(png);
        int n = 0;
        try
        {
            // Every second pixel of every second row is sampled, so one hit stands for about four
            // pixels and the caller's limit of 200 for about 800.
            for (int y = 150; y < 330; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = RL.Raylib.GetImageColor(image, x, y);
                    if (c.R > 220 && c.G > 160 && c.G < 220 && c.B < 90) n++;
                }
            }
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when reading a pixel throws.
            RL.Raylib.UnloadImage(image);
        }
        return n;
    }
}
