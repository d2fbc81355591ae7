/*
 * Counts how long the device has been offline and shows a blocking window once that exceeds a
 * tolerance. ManualUpdate must be called regularly: it polls the network, adds up offline time and
 * moves the animation. TryShow opens the window when the limit is passed, and CoTryShow also waits
 * for it to close. Closing is automatic: when a poll finds the network, the goal becomes 0, and
 * ApplyAnimation hides the window after it has faded.
 */
using System.Collections;
using Bumpfall.Services;
using Ortelo.HyperCasual;

namespace Ortelo;

/// <summary>A window that holds the game while the device has been offline longer than a tolerance.</summary>
public sealed class NoConnectionWindow : Component
{
    [SerializeField] Image? blackScreen;
    [SerializeField] Image? icon;
    [SerializeField] RectTransform? frameTransform;
    [SerializeField] Text? text;
    [SerializeField] float checkInterval = 1f;
    float animGoal;
    float animCurrent;
    float disconnection;
    /// <summary>
    /// Until ManualStart sets a limit, no realistic offline time exceeds this, so TryShow does not
    /// open the window.
    /// </summary>
    float torrelanceSeconds = float.MaxValue;
    float checkTimer;
    bool visible;
    bool blackScreenEnabled;
    string message = "";

    /// <summary>The frame is active (a window without one keeps the state alone).</summary>
    public bool Visible => frameTransform != null ? frameTransform.SceneObject.ActiveSelf : visible;
    public bool BlackScreenEnabled => blackScreen != null ? blackScreen.Enabled : blackScreenEnabled;
    public string Text => message;
    public float Disconnection => disconnection;
    public float AnimCurrent => animCurrent;

    /// <summary>
    /// With the current value and the goal both at 0, ApplyAnimation also switches the black screen
    /// and frame off, so the window starts hidden.
    /// </summary>
    public void ManualStart(float torrelanceSeconds)
    {
        animCurrent = 0;
        this.torrelanceSeconds = torrelanceSeconds;
        ApplyAnimation();
    }

    public void ManualUpdate(float deltaTime)
    {
        // Eases towards the goal, covering 16 × deltaTime of the remaining distance. At 1/60 s per
        // call, opening goes 0, 0.27, 0.46 and so on.
        animCurrent += (animGoal - animCurrent) * deltaTime * 16;
        if (Visible) ApplyAnimation();
        checkTimer += deltaTime;
        if (checkTimer >= checkInterval)
        {
            // Adds the time really elapsed since the last check, not the nominal interval, so slow
            // frames are counted in full. One online check clears the whole count.
            if (NetworkReachability.IsOnline) { disconnection = 0; animGoal = 0; }
            else disconnection += checkTimer;
            checkTimer = 0;
        }
    }

    /// <summary>
    /// Returns true only if this call showed the window. The network is asked again first, because
    /// the count may be up to one interval old.
    /// </summary>
    public bool TryShow()
    {
        if (NetworkReachability.IsOnline) return false;
        Log.Info("CheckConnection : " + disconnection + " <> " + torrelanceSeconds);
        // The comparison is strict: with a tolerance of 5, exactly 5 seconds offline is not
        // enough.
        if (disconnection > torrelanceSeconds)
        {
            Show();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Sets only the goal; ManualUpdate grows the frame from its current size, so showing it again
    /// during a fade-out does not jump.
    /// </summary>
    public void Show()
    {
        SetBlackScreen(true);
        SetFrame(true);
        animGoal = 1;
        message = MessageFor(ServicePlatform.SystemLanguage);
        if (text != null) text.Value = message;
    }

    public const string Japanese = "データを読み込めません\n接続を確認してください";
    public const string ChineseSimplified = "读取数据失败\n请检查您的网络连接状态";
    public const string English = "Can't load data\nCheck your connection";

    /// <summary>
    /// The text for a language as the platform names it ("Japanese", "ChineseSimplified"); a culture
    /// code ("ja-JP", "zh-CN") is understood too. Traditional Chinese reads the English text.
    /// </summary>
    public static string MessageFor(string language)
    {
        // Language must not be null; case and surrounding spaces are ignored.
        string l = language.Trim();
        if (l.Equals("Japanese", StringComparison.OrdinalIgnoreCase) || l.Equals("ja", StringComparison.OrdinalIgnoreCase)
            || l.StartsWith("ja-", StringComparison.OrdinalIgnoreCase) || l.StartsWith("ja_", StringComparison.OrdinalIgnoreCase))
            return Japanese;
        if (l.Equals("Chinese", StringComparison.OrdinalIgnoreCase) || l.Equals("ChineseSimplified", StringComparison.OrdinalIgnoreCase))
            return ChineseSimplified;
        // One separator lets the checks below cover both spellings, so "zh_CN" matches "zh-CN".
        string code = l.Replace('_', '-');
        // Bare "zh" and any "zh-Hans" code count as simplified, while "zh-TW" and "zh-Hant" fall
        // through to English.
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase) || code.StartsWith("zh-Hans", StringComparison.OrdinalIgnoreCase)
            || code.Equals("zh-CN", StringComparison.OrdinalIgnoreCase) || code.Equals("zh-SG", StringComparison.OrdinalIgnoreCase))
            return ChineseSimplified;
        return English;
    }

    /// <summary>
    /// Ends at once if no window is showing. Otherwise ManualUpdate must keep running elsewhere,
    /// since only it can close the window and end the wait.
    /// </summary>
    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible) yield return null;
    }

    void ApplyAnimation()
    {
        // At full size the black screen is half opaque and the frame is at 0.75 scale.
        if (blackScreen != null) blackScreen.Color = new Color(0, 0, 0, animCurrent * 0.5f);
        if (frameTransform != null) frameTransform.Transform.LocalScale = new Vector3(animCurrent * 0.75f, animCurrent * 0.75f, 1);
        // The red channel swings between 0.5 and 1 once every two seconds, which makes the icon
        // pulse.
        if (icon != null) icon.Color = new Color((MathF.Sin(Time.RealtimeSinceStart * MathF.PI) + 1) * 0.25f + 0.5f, 0.25f, 0.25f, 1);
        // Easing approaches 0 without landing on it, so a small threshold ends the fade. The goal
        // test keeps a window that is just opening from being hidden.
        if (animGoal == 0 && animCurrent < 1f / 512)
        {
            SetBlackScreen(false);
            SetFrame(false);
        }
    }

    void SetBlackScreen(bool on)
    {
        blackScreenEnabled = on;
        if (blackScreen != null) blackScreen.Enabled = on;
    }

    /// <summary>
    /// Keeps the flag and the scene object together, so Visible also works without a frame.
    /// </summary>
    void SetFrame(bool on)
    {
        visible = on;
        frameTransform?.SceneObject.SetActive(on);
    }
}
