using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>
/// The tappable part of a full-screen test ad ("visit the advertiser"). A tap counts only when its
/// press began on this target while the same ad had been on screen for <see cref="ArmDelay"/>
/// seconds: a sprint press held down as the ad appears, or one already on its way, is the player
/// playing the game, not a click.
/// </summary>
public sealed class AdTapTarget : Component, IPointerDownHandler, IPointerClickHandler
{
    [SerializeField] float armDelay = 0.3f;

    ShownAd? pressedAd;
    int pressedPointer;

    /// <summary>A counted click on the ad.</summary>
    public event Action? OnClick;

    /// <summary>Seconds the ad must have been on screen before a press on it can count (default 0.3).</summary>
    public float ArmDelay { get => armDelay; set => armDelay = value; }

    public void OnPointerDown(PointerEventData eventData)
    {
        var ad = TestAdNetwork.Showing;
        pressedAd = ad != null && ad.Elapsed >= armDelay ? ad : null;
        pressedPointer = eventData.PointerId;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var ad = pressedAd;
        pressedAd = null;
        // A click whose press this target never saw, saw too early, or saw on an earlier ad.
        if (ad == null || ad != TestAdNetwork.Showing || eventData.PointerId != pressedPointer) return;
        OnClick?.Invoke();
    }
}
