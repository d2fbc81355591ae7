/*
 * Contract for vibration that separates device support from the enabled setting.
 */
namespace Ortelo.HyperCasual;

public interface IVibrator
{
    bool HasVibrator { get; }
    bool VibrationEnabled { get; }
    void SetEnableVibration(bool enabled);
    void VibrateWeak();
    void VibrateStrong();
}
