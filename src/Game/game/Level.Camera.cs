public sealed partial class Level
{
    /// <summary>A running camera shake; its amplitude falls off quadratically to 0 at the end.</summary>
    public sealed class CameraVibrationState
    {
        public float Time;
        public float Size;
        public float Count;

        public float CurrentSize
        {
            get
            {
                float u = Time > 0f ? Math.Clamp(Count / Time, 0f, 1f) : 1f;
                return Size * (1f - u) * (1f - u);
            }
        }
    }

    /// <summary>The running shake, or null.</summary>
    public CameraVibrationState? CameraVibration => cameraVibrationState;

    /// <summary>Starts a shake, unless what is left of the running one is at least as strong.</summary>
    public void PlayCameraVibration(float size, float seconds)
    {
        float current = cameraVibrationState?.CurrentSize ?? 0f;
        if (size > current) cameraVibrationState = new CameraVibrationState { Time = seconds, Size = size, Count = 0f };
    }

    /// <summary>How far the camera eases towards its goal in one frame; at 10 fps or slower it jumps there.</summary>
    internal static float FollowFactor(float deltaTime) => Math.Clamp(10f * deltaTime, 0f, 1f);

    void UpdateCamera(float deltaTime)
    {
        if (mainCamera == null || Player == null || playerPositionFilter == null) return;
        var cam = mainCamera.Transform;
        Vector3 f = playerPositionFilter.Update(Player.Position);
        Vector3 focus = Utilities.OverrideY(f, MathF.Max(f.Y, 0f));

        Vector3? d = null;
        var target = Player.TargetEnemy;
        if (target.Exists())
        {
            Vector3 flat = Utilities.OverrideY(target!.Position - f, 0f);
            d = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
        }
        else if (cameraForwardWhenCleared is Vector3 cleared)
        {
            d = Utilities.OverrideY(cleared, 0f);
        }

        if (d is Vector3 dir)
        {
            Quaternion r = dir.LengthSquared() > 0f ? EngineMath.LookRotation(dir, Vector3.UnitY) : Quaternion.Identity;
            Vector3 goal = focus + Vector3.Transform(cameraOffset, r);
            float k = FollowFactor(deltaTime);
            Vector3 position = cam.Position + k * (goal - cam.Position);
            Quaternion rotation = EngineMath.Slerp(cam.Rotation, LookAt(position, f), k);
            cam.SetPositionAndRotation(position, rotation);
        }

        if (cameraVibrationState != null)
        {
            var s = cameraVibrationState;
            s.Count += deltaTime;
            if (s.Time - s.Count <= 0f)
            {
                cameraVibrationState = null;
                return;
            }
            Vector2 p = GameRandom.InsideUnitCircle;
            float size = s.CurrentSize;
            cam.Position += p.Y * size * mainCamera.Up + p.X * size * mainCamera.Right;
        }
    }
}
