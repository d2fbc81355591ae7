/// <summary>
/// The marker over a newly targeted enemy's chest: eases from its initial size and opacity to its
/// target ones, stays (while the target lives, or for a while), fades out and hides itself, spinning
/// all the while. An arrow at the screen edge points to the target while it is off screen.
/// </summary>
public sealed class TargetCursor : Component
{
    [SerializeField] Image? icon;
    [SerializeField] float initialScale;
    [SerializeField] float initialAlpha;
    [SerializeField] float targetScale;
    [SerializeField] float targetAlpha;
    [SerializeField] float shrinkDuration;
    [SerializeField] float stayDuration;
    [SerializeField] float fadeDuration;
    [SerializeField] float rotationSpeed;
    [SerializeField] bool stayWhileTargetLives;
    [SerializeField] Image? edgeArrow;
    [SerializeField] float edgeMargin = 48f;
    Camera? mainCamera;
    Enemy? targetEnemy;
    float time;
    float fadeStart = -1f;

    public Image? Icon => icon;

    public Enemy? TargetEnemy => targetEnemy;

    /// <summary>Seconds since the last <see cref="Show"/>, counted while the icon is visible.</summary>
    public float ElapsedTime => time;

    public Image? EdgeArrow => edgeArrow;

    /// <summary>
    /// Where the edge arrow goes for a target at screen point <paramref name="s"/> (z = depth) on a
    /// <paramref name="width"/> × <paramref name="height"/> screen, and its angle (degrees, 0 = pointing
    /// right, counter-clockwise); null when the target is on screen.
    /// </summary>
    public static (Vector2 Position, float Degrees)? EdgePlacement(Vector3 s, float width, float height, float margin)
    {
        bool behind = s.Z <= 0f;
        if (!behind && s.X > 0f && s.X < width && s.Y > 0f && s.Y < height) return null;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var d = new Vector2(s.X, s.Y) - centre;
        // Behind the camera the projection comes out mirrored through the centre.
        if (behind) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        float hx = MathF.Max(1f, width * 0.5f - margin), hy = MathF.Max(1f, height * 0.5f - margin);
        float k = MathF.Min(hx / MathF.Max(MathF.Abs(d.X), 1e-6f), hy / MathF.Max(MathF.Abs(d.Y), 1e-6f));
        return (centre + d * k, MathF.Atan2(d.Y, d.X) * EngineMath.Rad2Deg);
    }

    public void ManualStart(Camera? mainCamera)
    {
        this.mainCamera = mainCamera;
        if (icon != null) icon.Enabled = false;
    }

    public void Show(Enemy? enemy)
    {
        targetEnemy = enemy;
        time = 0f;
        fadeStart = -1f;
        if (icon == null) return;
        icon.Transform.LocalScale = new Vector3(initialScale);
        icon.Color = Utilities.OverrideAlpha(icon.Color, initialAlpha);
        icon.Enabled = false;
    }

    public void Hide()
    {
        targetEnemy = null;
        if (icon != null) icon.Enabled = false;
        if (edgeArrow != null) edgeArrow.Enabled = false;
    }

    public static float Ease(float t) => 1f - (1f - t) * (1f - t);

    public void ManualUpdate(float deltaTime)
    {
        if (icon == null) return;
        if (targetEnemy == null || mainCamera == null)
        {
            icon.Enabled = false;
            if (edgeArrow != null) edgeArrow.Enabled = false;
            return;
        }

        Vector3 s = mainCamera.WorldToScreenPoint(targetEnemy.ChestPosition);
        if (s.Z > 0f && 0f < s.X && s.X < mainCamera.PixelWidth && 0f < s.Y && s.Y < mainCamera.PixelHeight) icon.Enabled = true;
        if (!icon.Enabled)
        {
            UpdateEdgeArrow(s);
            return;
        }

        // On our screen-space canvas the point one metre in front of the camera is the screen point itself.
        var rect = GetComponent<RectTransform>();
        if (rect != null) rect.ScreenPosition = new Vector2(s.X, s.Y);
        else Transform.Position = mainCamera.ScreenToWorldPoint(new Vector3(s.X, s.Y, 1f));

        time += deltaTime;
        icon.Transform.LocalRotation *= EngineMath.AngleAxis(rotationSpeed * deltaTime, Vector3.UnitZ);

        float shrink = shrinkDuration, stay = stayDuration, fade = fadeDuration;
        if (time < shrink)
        {
            float e = Math.Clamp(Ease(time / shrink), 0f, 1f);
            icon.Transform.LocalScale = new Vector3(initialScale + e * (targetScale - initialScale));
            icon.Color = Utilities.OverrideAlpha(icon.Color, initialAlpha + e * (targetAlpha - initialAlpha));
            UpdateEdgeArrow(s);
            return;
        }
        // Kept on a living target, the fade starts when it falls; otherwise after the stay.
        if (fadeStart < 0f && (stayWhileTargetLives ? targetEnemy.IsDead : time >= shrink + stay))
            fadeStart = stayWhileTargetLives ? time : shrink + stay;
        if (fadeStart < 0f)
        {
            icon.Transform.LocalScale = new Vector3(targetScale);
            icon.Color = Utilities.OverrideAlpha(icon.Color, targetAlpha);
        }
        else if (time < fadeStart + fade)
        {
            float e = Math.Clamp(Ease((time - fadeStart) / fade), 0f, 1f);
            icon.Color = Utilities.OverrideAlpha(icon.Color, targetAlpha * (1f - e));
        }
        else
        {
            targetEnemy = null;
            icon.Enabled = false;
        }
        UpdateEdgeArrow(s);
    }

    void UpdateEdgeArrow(Vector3 s)
    {
        if (edgeArrow == null) return;
        var at = mainCamera != null && targetEnemy != null && !targetEnemy.IsDead
            ? EdgePlacement(s, mainCamera.PixelWidth, mainCamera.PixelHeight, edgeMargin) : null;
        edgeArrow.Enabled = at != null;
        if (at is not var (position, degrees)) return;
        var rect = edgeArrow.GetComponent<RectTransform>();
        if (rect != null) rect.ScreenPosition = position;
        // The canvas turns a positive z rotation clockwise on screen.
        edgeArrow.Transform.Rotation = EngineMath.AngleAxis(-degrees, Vector3.UnitZ);
    }
}
