/// <summary>
/// The marker over a newly targeted enemy's chest: eases from its initial size and opacity to its
/// target ones, stays, fades out and hides itself, spinning all the while.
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
    Camera? mainCamera;
    Enemy? targetEnemy;
    float time;

    public Image? Icon => icon;

    public Enemy? TargetEnemy => targetEnemy;

    /// <summary>Seconds since the last <see cref="Show"/>, counted while the icon is visible.</summary>
    public float ElapsedTime => time;

    public void ManualStart(Camera? mainCamera)
    {
        this.mainCamera = mainCamera;
        if (icon != null) icon.Enabled = false;
    }

    public void Show(Enemy? enemy)
    {
        targetEnemy = enemy;
        time = 0f;
        if (icon == null) return;
        icon.Transform.LocalScale = new Vector3(initialScale);
        icon.Color = Utilities.OverrideAlpha(icon.Color, initialAlpha);
        icon.Enabled = false;
    }

    public void Hide()
    {
        targetEnemy = null;
        if (icon != null) icon.Enabled = false;
    }

    public static float Ease(float t) => 1f - (1f - t) * (1f - t);

    public void ManualUpdate(float deltaTime)
    {
        if (icon == null) return;
        if (targetEnemy == null || mainCamera == null)
        {
            icon.Enabled = false;
            return;
        }

        Vector3 s = mainCamera.WorldToScreenPoint(targetEnemy.ChestPosition);
        if (s.Z > 0f && 0f < s.X && s.X < mainCamera.PixelWidth && 0f < s.Y && s.Y < mainCamera.PixelHeight) icon.Enabled = true;
        if (!icon.Enabled) return;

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
        }
        else if (time < shrink + stay)
        {
            icon.Transform.LocalScale = new Vector3(targetScale);
            icon.Color = Utilities.OverrideAlpha(icon.Color, targetAlpha);
        }
        else if (time < shrink + stay + fade)
        {
            float e = Math.Clamp(Ease((time - shrink - stay) / fade), 0f, 1f);
            icon.Color = Utilities.OverrideAlpha(icon.Color, targetAlpha * (1f - e));
        }
        else
        {
            targetEnemy = null;
            icon.Enabled = false;
        }
    }
}
