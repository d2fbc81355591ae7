using Bumpfall.Engine;
using RL = Raylib_cs;

namespace Bumpfall.App.Tests;

/// <summary>The real executable in a real window under Xvfb, driven with synthetic mouse input.</summary>
public sealed class WindowTests
{
    // Demo layout at the default 540 × 960 window: the button's centre and a point on the object.
    const int ButtonX = 270;
    const int ButtonY = 960 - 70 - 45;
    const int ObjectX = 265;
    const int ObjectY = 450;

    [WindowFact]
    public void Clicking_the_demo_button_changes_the_colour_of_the_object()
    {
        Assert.True(AppProcess.FindOnPath("xdotool") != null, "xdotool is not installed; the CI script installs it.");
        string dir = AppProcess.TempDir();
        string shot = Path.Combine(dir, "shot.png");
        string before = Path.Combine(dir, "shot-60.png");
        string after = Path.Combine(dir, "shot-400.png");
        string script = Path.Combine(dir, "drive.sh");
        File.WriteAllText(script, $$"""
            set -u
            dotnet '{{AppProcess.Dll}}' --scene Scenes/Demo --frames 420 --data-dir '{{dir}}' --screenshot '{{shot}}' --screenshot-frame 60,400 &
            app=$!
            for i in $(seq 1 600); do [ -f '{{before}}' ] && break; sleep 0.05; done
            win=$(xdotool search --sync --name '^Bumpfall$' | head -n1)
            xdotool mousemove --window "$win" {{ButtonX}} {{ButtonY}}
            sleep 0.2
            xdotool mousedown 1
            sleep 0.25
            xdotool mouseup 1
            wait $app
            """);
        var (code, output) = AppProcess.RunWindowScript(script);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(before) && File.Exists(after), "Both screenshots should exist.\n" + output);

        var a = PixelAt(before, ObjectX, ObjectY);
        var b = PixelAt(after, ObjectX, ObjectY);
        int difference = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        Assert.True(difference > 60, $"The object should change colour: {a.R},{a.G},{a.B} before, {b.R},{b.G},{b.B} after.");
    }

    [WindowFact]
    public void The_window_shows_sky_floor_and_object_as_authored()
    {
        string dir = AppProcess.TempDir();
        string shot = Path.Combine(dir, "shot.png");
        var (code, output) = AppProcess.RunWindow("--scene", "Scenes/Demo", "--frames", "40", "--data-dir", dir, "--screenshot", shot);
        Assert.True(code == 0, output);
        // The steady frame time the render benchmark reads: the frames after the first 30.
        Assert.Matches(@"Frame time: \d+\.\d{3} ms a frame over the last 10 frames\.", output);
        var sky = PixelAt(shot, 270, 20);
        var floor = PixelAt(shot, 270, 700);
        var cube = PixelAt(shot, ObjectX, ObjectY);
        Assert.True(sky.B > sky.R, $"sky should be blue, got {sky.R},{sky.G},{sky.B}");
        Assert.True(cube.R > cube.B + 80, $"the object should be orange, got {cube.R},{cube.G},{cube.B}");
        Assert.NotEqual((floor.R, floor.G, floor.B), (cube.R, cube.G, cube.B));
        // The glass ball stands at +x: it must appear on the right half of the picture.
        var right = PixelAt(shot, 480, 455);
        var left = PixelAt(shot, 60, 455);
        Assert.True(right.B > right.R + 60, $"the ball at +x should be on the right, got {right.R},{right.G},{right.B}");
        Assert.False(left.B > left.R + 60 && left.G < 150, "nothing blue should be on the left");
    }

    [WindowFact]
    public void The_game_plays_in_the_window_with_a_press_a_sideways_drag_and_a_release()
    {
        string dir = AppProcess.TempDir();
        string shot = Path.Combine(dir, "game.png");
        string script = Path.Combine(dir, "play.sh");
        File.WriteAllText(script, $$"""
            set -u
            dotnet '{{AppProcess.Dll}}' --frames 240 --data-dir '{{dir}}' --seed 3 --screenshot '{{shot}}' --screenshot-frame 20,40,60,90,120,200 &
            app=$!
            win=$(xdotool search --sync --name '^Bumpfall$' | head -n1)
            xdotool mousemove --window "$win" 270 560
            xdotool mousedown 1
            for i in $(seq 1 10); do xdotool mousemove --window "$win" $((270 + i * 4)) 560; sleep 0.05; done
            sleep 0.5
            xdotool mouseup 1
            wait $app
            """);
        var (code, output) = AppProcess.RunWindowScript(script);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "the save record should be written");
        // How soon the tackle lands depends on the window's frame times: on a loaded machine the enemy
        // may be thrown off and the next level loaded by frame 60 (the player is briefly out of view
        // while it loads), so the early pictures look for the enemy too.
        int framesWithPlayer = 0, framesWithEnemy = 0;
        var counts = new List<string>();
        foreach (int frame in new[] { 20, 40, 60, 90, 120, 200 })
        {
            var (blue, red) = CountFighterColours(Path.Combine(dir, $"game-{frame}.png"));
            counts.Add($"frame {frame}: {blue} blue, {red} red");
            if (blue > 20) framesWithPlayer++;
            if (red > 20) framesWithEnemy++;
        }
        Assert.True(framesWithPlayer >= 4, "the camera should follow the blue player: " + string.Join("; ", counts));
        Assert.True(framesWithEnemy > 0, "a red enemy should be on screen in at least one picture: " + string.Join("; ", counts));
    }

    // The picture must replace the window's pixels: blended onto what the window held, the first frame
    // shows the sky darkened by the empty window and later frames keep ghosts of moving fighters.
    [WindowFact]
    public void The_sky_of_the_first_frame_matches_the_next_frames()
    {
        string dir = AppProcess.TempDir();
        string shot = Path.Combine(dir, "sky.png");
        var (code, output) = AppProcess.RunWindow("--level", "0", "--seed", "1", "--frames", "3",
             "--data-dir", dir, "--screenshot", shot, "--screenshot-frame", "1,3");
        Assert.True(code == 0, output);
        foreach (int x in (int[])[40, 270, 500])
        {
            var first = PixelAt(Path.Combine(dir, "sky-1.png"), x, 12);
            var third = PixelAt(Path.Combine(dir, "sky-3.png"), x, 12);
            int difference = Math.Abs(first.R - third.R) + Math.Abs(first.G - third.G) + Math.Abs(first.B - third.B);
            Assert.True(difference <= 12, $"sky at x={x}: {first.R},{first.G},{first.B} in frame 1, {third.R},{third.G},{third.B} in frame 3");
        }
    }

    // The crate tops of the crate stage, seen almost edge-on: grain finer than a pixel and the rim light
    // once turned them into grey-blue streaks that read as shadow acne. Wood stays warm there.
    [WindowFact]
    public void Crate_tops_seen_edge_on_stay_warm_wood_without_grey_streaks()
    {
        string dir = AppProcess.TempDir();
        string shot = Path.Combine(dir, "crate.png");
        var (code, output) = AppProcess.RunWindow("--scene", "Scenes/StageCrate", "--seed", "1", "--frames", "20",
             "--data-dir", dir, "--screenshot", shot);
        Assert.True(code == 0, output);
        var image = RL.Raylib.LoadImage(shot);
        try
        {
            // The top crate's lid: the first rows of wood down the picture's middle, wherever the camera puts them.
            int lid = -1;
            for (int y = 20; y < image.Height / 2 && lid < 0; y++)
            {
                var c = RL.Raylib.GetImageColor(image, 180, y);
                if (c.R > c.B + 60) lid = y;
            }
            Assert.True(lid >= 0, "no crate lid in the upper half of the picture");
            var grey = new List<string>();
            for (int y = lid + 2; y <= lid + 20; y++)
            {
                for (int x = 180; x <= 360; x += 12)
                {
                    var c = RL.Raylib.GetImageColor(image, x, y);
                    if (c.R < c.B + 25) grey.Add($"({x},{y})={c.R},{c.G},{c.B}");
                }
            }
            Assert.True(grey.Count == 0, "grey pixels on the top crate: " + string.Join(" ", grey.Take(12)));
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    static (int Blue, int Red) CountFighterColours(string png)
    {
        Assert.True(File.Exists(png), $"{png} should have been written");
        var image = RL.Raylib.LoadImage(png);
        int blue = 0, red = 0;
        try
        {
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = RL.Raylib.GetImageColor(image, x, y);
                    if (c.B > 150 && c.R < 90 && c.G < 140) blue++;
                    if (c.R > 150 && c.G < 90 && c.B < 90) red++;
                }
            }
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
        return (blue, red);
    }

    [WindowFact]
    public void The_loading_frame_is_shown_before_sound_quality_attribution_and_the_scene()
    {
        string dir = AppProcess.TempDir();
        var (code, output) = AppProcess.RunWindow("--frames", "2", "--seed", "1", "--data-dir", dir);
        Assert.True(code == 0, output);
        // Each later step must come after the one before it; the loading frame comes first of all.
        string[] order = [DesktopHost.FirstFrameLine + " ", "] Window ", "] Quality tier ", "] Attribution: ", DesktopHost.FirstGameFrameLine + " "];
        int last = -1;
        foreach (string step in order)
        {
            int at = output.IndexOf(step, StringComparison.Ordinal);
            Assert.True(at > last, $"'{step.Trim()}' should follow the steps before it in the log:\n{output}");
            last = at;
        }
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(output, DesktopHost.FirstFrameLine + " "));
    }

    internal static RL.Color PixelAt(string png, int x, int y)
    {
        var image = RL.Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > x && image.Height > y, $"{png} is {image.Width}x{image.Height}.");
            return RL.Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }
}
