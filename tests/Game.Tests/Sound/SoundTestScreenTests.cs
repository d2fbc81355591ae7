/*
 * Drives SoundTestScreen over the real clips: its layout, and playing and stopping through its
 * buttons. The constructor sets the content root and screen size before creating the screen, and
 * RunUntil then supplies the frames that let clicks take effect.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

public sealed class SoundTestScreenTests : EngineTest
{
    readonly string oldRoot = Resources.Root;
    readonly SoundTestScreen screen;

    public SoundTestScreenTests()
    {
        AudioSystem.Shutdown();
        Log.ToConsole = false;
        // The root is the folder above the clips.
        Resources.Root = Path.GetDirectoryName(SoundClipFileTests.Folder)!;
        UiSystem.ScreenSize = new Vector2(540, 960);
        screen = SoundTestScreen.Create(withUi: true);
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        base.Dispose();
        AudioSystem.Shutdown();
        Log.ToConsole = true;
    }

    static Vector2 Centre(Button b)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        b.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre.
        return (c[0] + c[2]) / 2f;
    }

    [Fact]
    public void Every_clip_has_a_button_on_screen_that_a_pointer_reaches()
    {
        // The comparison is ordered, so the catalog must return its names sorted as well.
        Assert.Equal(SoundTestCatalog.ClipNames(), screen.Buttons.Keys.Order());
        foreach (var (name, button) in screen.Buttons.Append(new("stop", screen.StopButton!)))
        {
            var p = Centre(button);
            Assert.InRange(p.X, 0f, 540f);
            Assert.InRange(p.Y, 0f, 960f);
            Assert.True(UiSystem.Raycast(p, out var hit), name);
            // The topmost hit must be the button itself; a label or panel catching the pointer in
            // front of it fails the test.
            Assert.Same(button.SceneObject, hit.SceneObject);
        }
    }

    /// <summary>
    /// Gives up silently after 600 frames, ten simulated seconds, so callers must assert the
    /// condition afterwards. The sleep gives work on other threads real time to advance.
    /// </summary>
    void RunUntil(Func<bool> done)
    {
        for (int i = 0; i < 600 && !done(); i++)
        {
            FrameLoop.RunFrame(1f / 60f);
            AudioSystem.Update(1f / 60f);
            if (!done()) Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData("footstep_0", false)]
    [InlineData("music_loop", true)]
    public void Clicking_a_clip_plays_it_and_stop_silences_everything(string name, bool music)
    {
        screen.Buttons[name].Click();
        var manager = screen.Manager!;
        // Music plays on its own set of channels, so the clip is looked for only where its kind
        // belongs.
        var channels = music ? manager.BgmChannels : manager.SeChannels;
        RunUntil(() => channels.Any(c => c.Playing && c.ClipName == name));
        Assert.Contains(channels, c => c.Playing && c.ClipName == name);

        screen.StopButton!.Click();
        RunUntil(() => !channels.Any(c => c.Busy));
        Assert.DoesNotContain(channels, c => c.Busy);
        Assert.Equal(0, Log.ErrorCount);
    }
}
