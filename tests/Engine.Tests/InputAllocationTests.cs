/*
 * Checks that a running scene handles pointer events and feeds audio without allocating managed
 * memory. The test builds a button on a canvas, a raycaster that is hit everywhere and a looping
 * sound, then drives them through one local Step function. Early steps run unmeasured so that
 * lists and caches can grow; the later ones are measured.
 */
namespace Bumpfall.Engine.Tests;

public sealed class InputAllocationTests : EngineTest, IClassFixture<NullAudioDevice>
{
    public InputAllocationTests(NullAudioDevice _) => AudioSystem.Shutdown();

    public override void Dispose()
    {
        base.Dispose();
        AudioSystem.Shutdown();
    }

    sealed class Everywhere : BaseRaycaster, IPointerDownHandler, IPointerUpHandler
    {
        public int Downs;

        /// <summary>
        /// Reports a hit for whatever position is asked, so a press needs no geometry to reach this
        /// object.
        /// </summary>
        public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
            => results.Add(new RaycastResult { SceneObject = SceneObject, ScreenPosition = eventData.Position });

        public void OnPointerDown(PointerEventData eventData) => Downs++;

        public void OnPointerUp(PointerEventData eventData) { }
    }

    [Fact]
    public void Steady_frames_of_pointer_events_and_audio_feeding_allocate_nothing()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var b = new SceneObject("button");
        b.SetParent(canvas, keepWorldPlacement: false);
        b.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        b.AddComponent<Image>();
        b.AddComponent<Button>();
        var screen = new SceneObject("screen").AddComponent<Everywhere>();
        var pointers = new ScriptedPointerSource();
        EventSystem.Source = pointers;
        Keyboard.Source = new ScriptedKeySource();

        var backend = new RaylibAudioBackend();
        AudioSystem.SetBackend(backend);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // 4410 mono samples at 44100 Hz last 0.1 s, far less than the 250 steps of 1/60 s, so the
        // clip has to loop many times while measured.
        source.Clip = new AudioClip("loop", new float[4410], 44100, 1);
        source.Loop = true;
        source.Play();

        void Step(int i)
        {
            // One finger presses and lifts on the screen, the mouse moves over the button.
            pointers.Set(-1, new Vector2(270 + i % 7, 480), down: i % 4 < 2);
            pointers.Set(5, new Vector2(50, 50 + i % 5), down: i % 3 == 0);
            EventSystem.Process();
            AudioSystem.Update(1 / 60f);
        }

        for (int i = 0; i < 50; i++) Step(i);
        // The counter covers this thread only, so work done on another thread would not show up in
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 250; i++) Step(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without these two checks the test could pass with no allocation simply because no press
        // arrived or the sound had stopped.
        Assert.True(screen.Downs > 20);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, allocated);
    }
}
