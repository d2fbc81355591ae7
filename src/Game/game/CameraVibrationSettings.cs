/// <summary>Camera shake for a hit: amplitude (m) and duration (s) at ratio 0 and 1.</summary>
[Serializable]
public sealed class CameraVibrationSettings
{
    /// <summary>
    /// Defaults to false with zero sizes and times, which is what the parameterless constructor
    /// leaves until serialized values are filled in.
    /// </summary>
    [SerializeField] bool enable;
    [SerializeField] float sizeMin;
    [SerializeField] float sizeMax;
    [SerializeField] float timeMin;
    [SerializeField] float timeMax;

    public CameraVibrationSettings()
    {
    }

    /// <summary>
    /// Stores the values as given: a minimum above its maximum is neither swapped nor clamped, so
    /// the caller decides the order.
    /// </summary>
    public CameraVibrationSettings(bool enable, float sizeMin, float sizeMax, float timeMin, float timeMax)
    {
        this.enable = enable;
        this.sizeMin = sizeMin;
        this.sizeMax = sizeMax;
        this.timeMin = timeMin;
        this.timeMax = timeMax;
    }

    public bool Enable => enable;

    public float SizeMin => sizeMin;

    public float SizeMax => sizeMax;

    public float TimeMin => timeMin;

    public float TimeMax => timeMax;
}
