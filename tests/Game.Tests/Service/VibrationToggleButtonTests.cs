/*
 * Clicks the vibration toggle through its button and checks its state, its sprite and the flag
 * that tells the owner a click is pending. The toggle saves nothing itself: the owner polls
 * Clicked, applies IsOn to the service and then calls ResetClicked. ManualStart has to come first,
 * as it supplies whether a vibrator exists and the starting state.
 */
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

/// <summary>The toggle built from its template, clicked through its button as the pointer would.</summary>
public sealed class VibrationToggleButtonTests : IDisposable
{
    /// <summary>
    /// Initialized before the constructor body, because the fixture sets the content root that the
    /// prefab load reads.
    /// </summary>
    readonly ServiceFixture fx = new();
    readonly VibrationToggleButton toggle;
    readonly Button button;
    readonly Image icon;

    public VibrationToggleButtonTests()
    {
        GameContent.Initialize();
        var prefab = Resources.Load<VibrationToggleButton>("Ortelo/Prefabs/VibrationToggleButton");
        Assert.True(prefab != null, string.Join("\n", fx.Logs.Select(l => l.Message)));
        toggle = Scene.Instantiate(prefab);
        button = toggle.GetComponent<Button>()!;
        icon = toggle.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
    }

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_flips_the_state_shows_its_sprite_and_waits_for_the_owner(bool startOn)
    {
        toggle.ManualStart(true, startOn);
        var startSprite = icon.Sprite;
        Assert.NotNull(startSprite);
        Assert.Equal(startOn, toggle.IsOn);
        Assert.False(toggle.Clicked);

        button.Click();
        Assert.True(toggle.Clicked);
        Assert.Equal(!startOn, toggle.IsOn);
        Assert.NotNull(icon.Sprite);
        // Compares sprites by reference: on and off must use two different ones, and the second
        // click below must bring back the very first.
        Assert.NotSame(startSprite, icon.Sprite);

        toggle.ResetClicked();
        Assert.False(toggle.Clicked);
        // Resetting clears only the pending flag; the flipped state stays.
        Assert.Equal(!startOn, toggle.IsOn);

        button.Click();
        Assert.Equal(startOn, toggle.IsOn);
        Assert.Same(startSprite, icon.Sprite);
    }

    [Fact]
    public void Starting_again_does_not_make_one_click_count_twice()
    {
        toggle.ManualStart(true, true);
        // If each start added another click handler, one click would flip the state twice, from on
        // to off and back to on, and the assertion below would fail.
        toggle.ManualStart(true, true);
        button.Click();
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Without_a_vibrator_the_button_is_hidden_and_inert()
    {
        toggle.ManualStart(false, true);
        Assert.False(toggle.SceneObject.ActiveSelf);
        // Click is called directly, past any pointer hit test, so being hidden is not enough: the
        // handler itself must do nothing.
        button.Click();
        Assert.False(toggle.Clicked);
    }

    [Fact]
    public void The_owner_applies_a_click_to_the_saved_setting()
    {
        fx.Start();
        Assert.True(fx.Service.VibrationEnabled);
        toggle.ManualStart(true, fx.Service.VibrationEnabled);
        button.Click();
        // What the owner does each frame.
        if (toggle.Clicked)
        {
            fx.Service.SetEnableVibration(toggle.IsOn);
            toggle.ResetClicked();
        }
        Assert.False(fx.Service.VibrationEnabled);
        // Reads the stored JSON as well as the property, so the change must have reached the
        // settings store and not just the service's memory.
        Assert.Contains("\"vibrationEnabled\":false", SettingsStore.Current.GetString(SystemService.SaveDataKey, ""));
    }
}
