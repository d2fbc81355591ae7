/*
 * Tests how FullScreenInputHandler tracks pointers, by setting them on a headless host, stepping a
 * frame and reading the handler back. The handler sits on a child object, while two relays on the
 * parent pass it presses, releases and the late update. A test must call Step after each pointer
 * change, as the handler learns of it only during a frame.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Game;

public sealed class InputHandlerTests : EngineTest
{
    readonly HeadlessHost host;
    readonly FullScreenInputHandler handler;

    /// <summary>Hands the press and release on, as the game driver does.</summary>
    sealed class Forwarder : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Assigned right after the component is added and before the first step, because the
        /// callbacks use it without a null check.
        /// </summary>
        public FullScreenInputHandler? Handler;

        public void OnPointerDown(PointerEventData eventData) => Handler!.OnPointerDown(eventData);

        public void OnPointerUp(PointerEventData eventData) => Handler!.OnPointerUp(eventData);
    }

    sealed class LateDrop : Component, ILateUpdate
    {
        public FullScreenInputHandler? Handler;

        public void LateUpdate() => Handler!.ManualLateUpdate();
    }

    public InputHandlerTests()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var root = new SceneObject("driver");
        var child = new SceneObject("input");
        child.SetParent(root);
        handler = child.AddComponent<FullScreenInputHandler>();
        root.AddComponent<Forwarder>().Handler = handler;
        root.AddComponent<LateDrop>().Handler = handler;
    }

    /// <summary>
    /// In the first row the shorter side is 1080, so 540 / 1080 = 0.5 and 960 / 1080 = 0.8889. The
    /// longer axis therefore runs past 1, up to 1920 / 1080 = 1.7778.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 0.5f, 0.8889f)]
    [InlineData(1080, 1920, 0, 1920, 0f, 1.7778f)]
    [InlineData(1920, 1080, 1920, 540, 1.7778f, 0.5f)]
    public void Positions_are_normalised_by_the_shorter_side(int w, int h, float x, float y, float nx, float ny)
    {
        // NormalizePointer is static and is given no size, so building a host is what sets the
        // screen it measures against.
        _ = new HeadlessHost(screenWidth: w, screenHeight: h);
        var n = FullScreenInputHandler.NormalizePointer(new Vector2(x, y));
        Assert.Equal(nx, n.X, 3);
        Assert.Equal(ny, n.Y, 3);
    }

    [Fact]
    public void A_press_is_tracked_with_its_down_position_and_the_main_pointer_follows()
    {
        Assert.Empty(handler.GetPointers());
        Assert.Null(handler.GetPointer(-1));
        host.Pointers.Set(-1, new Vector2(100, 200), true);
        host.Step();
        var p = handler.GetPointer(-1)!;
        Assert.True(p.Down && handler.MainPointer.Down);
        host.Pointers.Set(-1, new Vector2(200, 200), true);
        host.Step();
        // The delta is the current position minus the down position: (200, 200) - (100, 200) =
        // (100, 0). Resetting makes the current position the new origin without ending the press.
        Assert.Equal(new Vector2(100, 0), p.DownScreenPositionDelta);
        p.ResetDownPointer();
        Assert.Equal(Vector2.Zero, p.DownScreenPositionDelta);
        Assert.True(p.Down);
        // The main pointer keeps an id of its own instead of taking over the id of the press it
        // follows.
        Assert.Equal(int.MinValue, handler.MainPointer.Id);
    }

    [Fact]
    public void Lifting_one_of_two_fingers_releases_the_main_pointer()
    {
        host.Pointers.Set(1, new Vector2(100, 100), true);
        host.Pointers.Set(2, new Vector2(300, 300), true);
        host.Step();
        host.Pointers.Set(1, new Vector2(100, 100), false);
        host.Step();
        Assert.False(handler.GetPointer(1)!.Down);
        Assert.True(handler.GetPointer(2)!.Down);
        // MainPointer.Down does not mean that some finger is down: finger 2 still is, yet the main
        // pointer is released.
        Assert.False(handler.MainPointer.Down);
    }

    /// <summary>
    /// Valid pixels start at 0 and end one short of the size, so on this 1080 by 1920 screen the
    /// last column is 1079 and the last row 1919.
    /// </summary>
    [Theory]
    [InlineData(1080f, 500f)]  // one past the last column
    [InlineData(-1f, 500f)]
    [InlineData(500f, 1920f)]
    public void A_press_off_the_screen_is_not_claimed(float x, float y)
    {
        host.Pointers.Set(-1, new Vector2(x, y), true);
        host.Step();
        Assert.Null(handler.GetPointer(-1));
        Assert.False(handler.MainPointer.Down);
    }

    [Fact]
    public void A_pointer_that_stops_being_reported_is_dropped_that_frame_and_releases_the_main_pointer()
    {
        host.Pointers.Set(5, new Vector2(100, 100), true);
        host.Step();
        Assert.True(handler.MainPointer.Down);
        // The pointer is still reported as pressed, so this is not a lift: a lifted finger keeps
        // its entry with Down false, while this one loses its entry.
        host.Pointers.Set(5, new Vector2(2000, 100), true); // moved off the screen
        host.Step();
        Assert.Null(handler.GetPointer(5));
        Assert.False(handler.MainPointer.Down);
    }
}
