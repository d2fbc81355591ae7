using Bumpfall.Services;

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

    /// <summary>The push of a hit on the camera: a jump along the hit that settles back, quadratically.</summary>
    public struct CameraKick
    {
        public Vector3 Direction;
        public float Size;
        public float Time;
        public float Count;

        public readonly Vector3 Offset
        {
            get
            {
                if (!(Time > 0f) || Count >= Time) return Vector3.Zero;
                float u = Count / Time;
                return Direction * (Size * (1f - u) * (1f - u));
            }
        }
    }

    float cameraHeading;
    Vector3 cameraBasePosition;
    Quaternion cameraBaseRotation = Quaternion.Identity;
    float bannerTilt;
    CameraKick cameraKick;

    /// <summary>The running shake, or null.</summary>
    public CameraVibrationState? CameraVibration => cameraVibrationState;

    /// <summary>The running kick (zero offset when none).</summary>
    public CameraKick Kick => cameraKick;

    /// <summary>Degrees about world up the follow camera sits at behind the player (0: behind along +z).</summary>
    public float CameraHeading => cameraHeading;

    /// <summary>Starts a shake, unless what is left of the running one is at least as strong.</summary>
    public void PlayCameraVibration(float size, float seconds)
    {
        size *= main?.ShakeScale ?? 1f;
        float current = cameraVibrationState?.CurrentSize ?? 0f;
        if (size > current) cameraVibrationState = new CameraVibrationState { Time = seconds, Size = size, Count = 0f };
    }

    /// <summary>Kicks the camera along <paramref name="direction"/>, unless the running kick is still stronger.</summary>
    public void PlayCameraKick(Vector3 direction, float size, float seconds)
    {
        size *= main?.ShakeScale ?? 1f;
        float l = direction.Length();
        if (!(l > 1e-5f) || !(size > cameraKick.Offset.Length())) return;
        cameraKick = new CameraKick { Direction = direction / l, Size = size, Time = seconds, Count = 0f };
    }

    /// <summary>How the follow camera frames the play for a window shape: lens, distance and tilt.</summary>
    internal readonly record struct CameraFraming(float FieldOfView, float DistanceScale, float HeightScale, float TiltDegrees)
    {
        /// <summary>The level's camera offset stretched for this framing.</summary>
        public Vector3 Stretch(Vector3 offset) => new(offset.X * DistanceScale, offset.Y * HeightScale, offset.Z * DistanceScale);
    }

    const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;

    /// <summary>
    /// Framing for a window of <paramref name="aspect"/> (width / height). Portrait windows narrower
    /// than 9:16 widen the lens to keep the arena's width; landscape windows narrow it, pull back and
    /// sit the player lower, so the fighters stay large and the target ahead stays in view instead of
    /// the near floor filling half the screen. The tilt keeps the player above a bottom banner covering
    /// <paramref name="bannerShare"/> of the height.
    /// </summary>
    internal static CameraFraming Frame(float aspect, FeelSettings feel, float bannerShare)
    {
        float fov = feel.CameraFieldOfView;
        if (!(aspect > 0f)) aspect = PortraitAspect;
        if (aspect < PortraitAspect)
        {
            float wide = 2f * MathF.Atan(MathF.Tan(fov * 0.5f * EngineMath.Deg2Rad) * PortraitAspect / aspect) * EngineMath.Rad2Deg;
            fov = MathF.Min(wide, feel.CameraMaxFieldOfView);
        }
        float t = Math.Clamp((aspect - PortraitAspect) / (LandscapeAspect - PortraitAspect), 0f, 1f);
        t = t * t * (3f - 2f * t);
        fov += t * (feel.LandscapeFieldOfView - fov);
        float distance = 1f + t * (feel.LandscapeDistanceScale - 1f);
        float height = 1f + t * (feel.LandscapeHeightScale - 1f);
        // Tilting down by the banner's share lifts the near edge above it; a landscape window then tilts
        // back up to sit the player lower in what is left.
        float share = Math.Clamp(bannerShare, 0f, 0.5f);
        float drop = t * feel.LandscapePlayerDrop * (1f - share);
        return new CameraFraming(fov, distance, height, (share - drop) * fov);
    }

    /// <summary>
    /// Share of the height a bottom banner covers in a window of this size: the banner is laid out in a
    /// 540 × 960 canvas that scales with the window, so it takes more of a landscape window's height.
    /// </summary>
    internal static float BannerShare(float referenceShare, float width, float height)
    {
        if (!(width > 0f) || !(height > 0f)) return referenceShare;
        float scale = Canvas.ScaleWithScreenSize(width, height, new Vector2(540f, 960f), 0.5f);
        return referenceShare * 960f * scale / height;
    }

    /// <summary>How far the camera eases towards its goal in one frame; at 10 fps or slower it jumps there.</summary>
    internal static float FollowFactor(float deltaTime) => Math.Clamp(10f * deltaTime, 0f, 1f);

    /// <summary>
    /// The follow heading after <paramref name="deltaTime"/>: towards the flat direction from the player
    /// to the target, turning at most <paramref name="maxDegreesPerSecond"/>; a target closer than
    /// <paramref name="keepDistance"/> (or none) keeps the heading, so overlapping fighters never whip it round.
    /// </summary>
    internal static float NextHeading(float heading, Vector3 player, Vector3? target, float keepDistance, float maxDegreesPerSecond, float deltaTime)
    {
        if (target is not Vector3 t) return heading;
        float dx = t.X - player.X, dz = t.Z - player.Z;
        if (!(dx * dx + dz * dz >= keepDistance * keepDistance) || dx * dx + dz * dz < 1e-10f) return heading;
        float wanted = MathF.Atan2(dx, dz) * EngineMath.Rad2Deg;
        float delta = WrapDegrees(wanted - heading);
        float step = MathF.Max(0f, maxDegreesPerSecond) * MathF.Max(0f, deltaTime);
        return WrapDegrees(heading + Math.Clamp(delta, -step, step));
    }

    /// <summary>The angle in (-180, 180].</summary>
    internal static float WrapDegrees(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>Puts the follow camera back where it was before a reload; it eases from there towards the new start.</summary>
    internal void KeepCamera(Vector3 at, Quaternion rotation, float heading)
    {
        PlaceCamera(at, rotation);
        cameraHeading = heading;
    }

    void PlaceCamera(Vector3 at, Quaternion rotation)
    {
        cameraBasePosition = at;
        cameraBaseRotation = rotation;
        cameraHeading = 0f;
        bannerTilt = 0f;
        cameraKick = default;
        mainCamera?.Transform.SetPositionAndRotation(at, rotation);
    }

    /// <summary>
    /// The framing for the window as it is now, with its lens already set on the camera; a level's first
    /// shot reserves room for the banner, which comes up only after the camera has been placed.
    /// </summary>
    CameraFraming FrameForWindow(bool reserveBanner = false)
    {
        if (mainCamera == null) return new CameraFraming(Feel.CameraFieldOfView, 1f, 1f, 0f);
        float bannerShare = TestAdNetwork.BannerVisible || reserveBanner ? BannerShare(Feel.BannerScreenShare, mainCamera.PixelWidth, mainCamera.PixelHeight) : 0f;
        var framing = Frame(mainCamera.Aspect, Feel, bannerShare);
        mainCamera.FieldOfView = framing.FieldOfView;
        return framing;
    }

    void UpdateCamera(float deltaTime)
    {
        if (mainCamera == null || Player == null || playerPositionFilter == null) return;
        var feel = Feel;
        var framing = FrameForWindow();
        Vector3 f = playerPositionFilter.Update(Player.Position);
        Vector3 focus = Utilities.OverrideY(f, MathF.Max(f.Y, 0f));
        float k = FollowFactor(deltaTime);

        var target = Player.TargetEnemy;
        Vector3? targetPosition = target.Exists() && State == StateType.None ? target!.Position : null;
        cameraHeading = NextHeading(cameraHeading, f, targetPosition, feel.KeepHeadingDistance, feel.CameraTurnRate, deltaTime);

        Vector3 look = f + Vector3.Transform(Vector3.UnitZ, EngineMath.AngleAxis(cameraHeading, Vector3.UnitY)) * feel.LookAhead;
        bool hold = false;
        if (State == StateType.Failed)
        {
            // Stay where the fall began and watch it, down to a depth.
            hold = true;
            look = Utilities.OverrideY(Player.Position, MathF.Max(Player.Position.Y, -feel.FailLookDropMax));
        }
        else if (State == StateType.Cleared && winLookLeft > 0f && winLookEnemy.Exists())
        {
            winLookLeft -= deltaTime;
            Vector3 e = winLookEnemy!.Position;
            look = Utilities.OverrideY(e, MathF.Max(e.Y, focus.Y - feel.WinLookDropMax));
        }

        if (!hold)
        {
            Quaternion r = EngineMath.AngleAxis(cameraHeading, Vector3.UnitY);
            Vector3 goal = focus + Vector3.Transform(framing.Stretch(cameraOffset), r);
            cameraBasePosition += k * (goal - cameraBasePosition);
        }
        cameraBaseRotation = EngineMath.Slerp(cameraBaseRotation, LookAt(cameraBasePosition, look), k);

        bannerTilt += k * (framing.TiltDegrees - bannerTilt);

        Vector3 position = cameraBasePosition;
        if (cameraKick.Time > 0f)
        {
            cameraKick.Count += deltaTime;
            if (cameraKick.Count >= cameraKick.Time) cameraKick = default;
            position += cameraKick.Offset;
        }
        mainCamera.Transform.SetPositionAndRotation(position, cameraBaseRotation * EngineMath.AngleAxis(bannerTilt, Vector3.UnitX));

        if (cameraVibrationState != null)
        {
            var s = cameraVibrationState;
            s.Count += deltaTime;
            if (s.Time - s.Count <= 0f)
            {
                cameraVibrationState = null;
            }
            else
            {
                Vector2 p = ViewRandom.InsideUnitCircle;
                float size = s.CurrentSize;
                mainCamera.Transform.Position += p.Y * size * mainCamera.Up + p.X * size * mainCamera.Right;
            }
        }

        UpdateOccluders(mainCamera.Transform.Position, Player.Control.ChestPosition, deltaTime);
    }
}
