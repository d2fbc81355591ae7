namespace Bumpfall.App.Tests;

/// <summary>The UI font in a real window: the CJK texts the game shows have glyphs of their own.</summary>
public sealed class CjkFontWindowTests
{
    [WindowFact]
    public void Chinese_and_Japanese_texts_of_the_game_draw_with_their_glyphs_and_a_character_outside_the_subset_is_reported()
    {
        string dir = AppProcess.TempDir();
        try
        {
            string content = Path.Combine(dir, "content");
            foreach (string file in Directory.GetFiles(ContentFolder.Find()!, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(content, Path.GetRelativePath(ContentFolder.Find()!, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // The demo's title becomes the no-connection texts; its button label a character the game never shows.
            string demo = Path.Combine(content, "Scenes", "Demo.json");
            string json = File.ReadAllText(demo)
                .Replace("\"text\": \"Bumpfall\"", "\"text\": \"读取数据失败 データを読み込めません\"", StringComparison.Ordinal)
                .Replace("\"text\": \"Change colour\"", "\"text\": \"龍\"", StringComparison.Ordinal);
            File.WriteAllText(demo, json);

            var (code, output) = AppProcess.RunWindow("--scene", "Scenes/Demo", "--frames", "10", "--data-dir", dir, "--content", content);

            Assert.True(code == 0, output);
            var lines = output.Split('\n').Where(l => l.Contains("the font has no glyph", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1 && lines[0].Contains("for '龍'", StringComparison.Ordinal), output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
