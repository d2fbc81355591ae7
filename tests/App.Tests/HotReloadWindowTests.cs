/*
 * Drives the game through a shell script and then judges three screenshots. The script starts the
 * app on a copy of the content, takes a first shot, recolours the arena's material, waits for the
 * reload and takes a second, then breaks the level's JSON and takes a third. The test then reads
 * the same two points from the shots with WindowTests.PixelAt, one on the arena floor and one
 * where the error panel appears. The copy is needed because the script edits content files in
 * place.
 */
namespace Bumpfall.App.Tests;

/// <summary>The real window on a copy of the content: an edit shows in the running game, a broken edit shows its error over it.</summary>
public sealed class HotReloadWindowTests
{
    // A point on the first level's arena top and one inside the error panel at the top, at 540 × 960.
    const int FloorX = 100;
    const int FloorY = 600;
    const int PanelX = 270;
    const int PanelY = 12;

    static void Copy(string from, string to)
    {
        // Folders come first, because File.Copy does not create a missing target folder.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [WindowFact]
    public void An_edit_reloads_the_running_level_and_a_broken_one_shows_its_error_over_the_last_good_level()
    {
        Assert.True(AppProcess.FindOnPath("xdotool") != null, "xdotool is not installed; the CI script installs it.");
        string dir = AppProcess.TempDir();
        try
        {
            string content = Path.Combine(dir, "content");
            Copy(ContentFolder.Find()!, content);
            string log = Path.Combine(dir, "bumpfall.log");
            string shots = Path.Combine(dir, "screenshots");
            // In this script until_log and shot poll the log and the screenshot folder. A wait
            // that runs out does not stop the script, which still ends with exit 0, so a reload
            // that never came shows up in the checks on the pictures and the log. shot moves each
            // new picture out of the folder under its own name, and F9 is held for 0.3 s so that a
            // slow frame still sees it.
            string script = Path.Combine(dir, "drive.sh");
            // Every wait is bounded by wall time (600 × 0.05 s), never by a frame count.
            File.WriteAllText(script, $$"""
                set -u
                dotnet '{{AppProcess.Dll}}' --data-dir '{{dir}}' --content '{{content}}' --seed 3 --level 0 &
                app=$!
                win=$(xdotool search --sync --name '^Bumpfall$' | head -n1)
                xdotool mousemove --window "$win" 270 300; xdotool windowfocus --sync "$win" 2>/dev/null || true
                until_log() { for i in $(seq 1 600); do grep -q "$1" '{{log}}' 2>/dev/null && return 0; sleep 0.05; done; echo "never logged: $1"; }
                shot() {
                  n=$(ls '{{shots}}' 2>/dev/null | wc -l)
                  xdotool keydown F9; sleep 0.3; xdotool keyup F9
                  for i in $(seq 1 600); do [ "$(ls '{{shots}}' 2>/dev/null | wc -l)" -gt "$n" ] && break; sleep 0.05; done
                  sleep 0.2; f=$(ls -t '{{shots}}'/*.png | head -n1); mv "$f" '{{dir}}'/$1.png
                }
                until_log 'Music:'
                sleep 2
                shot before
                sed -i 's/"color": \[0.96, 0.86, 0.66, 1\]/"color": [0.9, 0.15, 0.12, 1]/' '{{content}}/Materials/Arena.json'
                until_log 'Reloaded Levels/Level_01'
                sleep 1
                shot edited
                sed -i 's/"hurryAfter": 40/"hurryAfter": 40 ]/' '{{content}}/Levels/Level_01.json'
                until_log 'malformed JSON'
                sleep 0.5
                shot broken
                kill $app; wait $app
                exit 0
                """);
            // Three log waits and three screenshot waits of about 30 s each make 180 s, and the
            // fixed pauses add about 5 s, so 240 s leaves room for the start.
            var (code, output) = AppProcess.RunWindowScript(script, timeoutSeconds: 240);
            Assert.True(code == 0, output);
            foreach (string name in new[] { "before", "edited", "broken" })
                Assert.True(File.Exists(Path.Combine(dir, name + ".png")), $"no {name} screenshot\n{output}");

            var before = WindowTests.PixelAt(Path.Combine(dir, "before.png"), FloorX, FloorY);
            var edited = WindowTests.PixelAt(Path.Combine(dir, "edited.png"), FloorX, FloorY);
            var broken = WindowTests.PixelAt(Path.Combine(dir, "broken.png"), FloorX, FloorY);
            var panel = WindowTests.PixelAt(Path.Combine(dir, "broken.png"), PanelX, PanelY);
            var panelBefore = WindowTests.PixelAt(Path.Combine(dir, "edited.png"), PanelX, PanelY);
            Assert.True(before.G > 150 && before.R > 150, $"the arena should start sand-coloured, got {before.R},{before.G},{before.B}");
            // The margin of 80 tells the colours apart: the new 0.9 against 0.15 is about 230 to
            // 38 before lighting, while the old 0.96 against 0.86 is about 245 to 219, only 26
            // apart.
            Assert.True(edited.R > edited.G + 80, $"the edited arena should be red, got {edited.R},{edited.G},{edited.B}");
            // The last good level plays on under the error.
            Assert.True(broken.R > broken.G + 80, $"the last good (red) arena should stay, got {broken.R},{broken.G},{broken.B}");
            // Red must lead by more than 40 yet stay under 150, so a bright red surface would not
            // pass for the panel.
            Assert.True(panel.R > panel.G + 40 && panel.R < 150, $"the error panel should cover the top, got {panel.R},{panel.G},{panel.B}");
            // This is the same point in the shot taken after the good edit, which shows that the
            // panel came only with the broken file.
            Assert.True(panelBefore.B > panelBefore.R, $"before the break the top should be sky, got {panelBefore.R},{panelBefore.G},{panelBefore.B}");
            Assert.Contains("content/Levels/Level_01.json: line", File.ReadAllText(Path.Combine(dir, "bumpfall.log")));
        }
        finally
        {
            // A folder that cannot be deleted, for example because a file in it is still in use,
            // must not fail the test or hide an earlier assertion failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
