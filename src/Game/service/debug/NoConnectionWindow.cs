using System.Collections;
using Bumpfall.Services;
using Ortelo.HyperCasual;

namespace Ortelo;

/// <summary>A window that holds the game while the device has been offline longer than a tolerance.</summary>
public sealed class NoConnectionWindow : Component
{
    float checkInterval = 1f;
    float animGoal;
    float animCurrent;
    float disconnection;
    float torrelanceSeconds = float.MaxValue;
    float checkTimer;

    public bool Visible { get; private set; }
    public bool BlackScreenEnabled { get; private set; }
    public string Text { get; private set; } = "";
    public float Disconnection => disconnection;

    public void ManualStart(float torrelanceSeconds)
    {
        animCurrent = 0;
        this.torrelanceSeconds = torrelanceSeconds;
        ApplyAnimation();
    }

    public void ManualUpdate(float deltaTime)
    {
        animCurrent += (animGoal - animCurrent) * deltaTime * 16;
        if (Visible) ApplyAnimation();
        checkTimer += deltaTime;
        if (checkTimer >= checkInterval)
        {
            if (NetworkReachability.IsOnline) { disconnection = 0; animGoal = 0; }
            else disconnection += checkTimer;
            checkTimer = 0;
        }
    }

    public bool TryShow()
    {
        if (NetworkReachability.IsOnline) return false;
        Log.Info("CheckConnection : " + disconnection + " <> " + torrelanceSeconds);
        if (disconnection > torrelanceSeconds)
        {
            Show();
            return true;
        }
        return false;
    }

    public void Show()
    {
        BlackScreenEnabled = true;
        Visible = true;
        animGoal = 1;
        string lang = ServicePlatform.SystemLanguage;
        Text = lang.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "データを読み込めません\n接続を確認してください"
            : lang is "zh" or "zh-CN" or "zh-Hans" or "zh-SG" || lang.StartsWith("zh-Hans", StringComparison.OrdinalIgnoreCase) ? "读取数据失败\n请检查您的网络连接状态"
            : "Can't load data\nCheck your connection";
    }

    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible) yield return null;
    }

    public float AnimCurrent => animCurrent;

    void ApplyAnimation()
    {
        if (animGoal == 0 && animCurrent < 1f / 512)
        {
            BlackScreenEnabled = false;
            Visible = false;
        }
    }
}
