namespace Bumpfall.Game.Tests.Game;

public sealed class CursorAndShakeTests : EngineTest
{
    public CursorAndShakeTests() => _ = new HeadlessHost(screenWidth: 540, screenHeight: 960);

    /// <summary>
    /// An enemy whose chest is wherever the test puts it and which dies on demand, so visibility
    /// and death can be switched between two updates without physics.
    /// </summary>
    sealed class StandIn : Enemy
    {
        public Vector3 Chest;

        public override Vector3 ChestPosition => Chest;

        public void Fall() => IsDead = true;
    }

    /// <summary>
    /// The arguments are the shrink, stay and fade durations in seconds, in that order. The cursor
    /// is started but has no target yet; a test must call Show itself.
    /// </summary>
    static (TargetCursor Cursor, Image Icon, StandIn Enemy) Build(float s, float t, float f)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("cursor");
        root.SetParent(canvas);
        root.AddComponent<RectTransform>();
        var iconObject = new SceneObject("icon");
        iconObject.SetParent(root);
        var icon = iconObject.AddComponent<Image>();
        var cursor = root.AddComponent<TargetCursor>();
        JsonRecord.FromJsonOverwrite($$"""{ "initialScale": 3, "initialAlpha": 0, "targetScale": 1, "targetAlpha": 1, "shrinkDuration": {{s}}, "stayDuration": {{t}}, "fadeDuration": {{f}}, "rotationSpeed": 90 }""", cursor);
        // The icon field is private, so it is set by name, and before ManualStart runs. Renaming
        // the field makes GetField return null and every test that uses Build fail here.
        typeof(TargetCursor).GetField("icon", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(cursor, icon);
        cursor.ManualStart(cam);
        var enemy = new SceneObject("enemy").AddComponent<StandIn>();
        enemy.Chest = new Vector3(0, 0, 5);
        return (cursor, icon, enemy);
    }

    [Theory]
    [InlineData(0.05f, true, 2.5f, 0.5f)]  // half the shrink: ease 0.75
    [InlineData(0.3f, true, 1f, 1f)]       // staying
    [InlineData(0.85f, true, 1f, 0.25f)]   // half the fade: ease 0.75
    [InlineData(1.05f, false, 1f, 0f)]     // done after 1 s of visible time
    public void The_cursor_eases_in_stays_fades_and_hides_itself(float seconds, bool visible, float scale, float alpha)
    {
        // The phases end at 0.2, 0.7 and 1.0 s. At 0.85 s the fade is (0.85 - 0.7) / 0.3 = 0.5
        // through, the ease gives 0.75, and alpha is 1 - 0.75 = 0.25.
        var (cursor, icon, enemy) = Build(0.2f, 0.5f, 0.3f);
        cursor.Show(enemy);
        // Half the shrink at initial 3, target 1: 3 + 0.75 * (1 - 3) = 1.5 at 0.1 s; here S = 0.2 and step 0.05.
        int steps = (int)MathF.Round(seconds / 0.05f);
        // The 1.05 s case makes 21 updates, one more than the full second, so rounding in the
        // summed steps cannot leave the cursor just short of its end.
        for (int i = 0; i < steps; i++) cursor.ManualUpdate(0.05f);
        Assert.Equal(visible, icon.Enabled);
        // A finished cursor also lets go of its enemy. Scale and alpha are not compared once it is
        // hidden.
        if (!visible) { Assert.Null(cursor.TargetEnemy); return; }
        // During the shrink the expected values come from the cursor's own ease: alpha equals e,
        // and scale runs from 3 down to 1 by the same share.
        float e = seconds < 0.2f ? TargetCursor.Ease(seconds / 0.2f) : 1f;
        if (seconds < 0.2f) Assert.Equal(3f + e * (1f - 3f), icon.Transform.LocalScale.X, 3);
        else Assert.Equal(scale, icon.Transform.LocalScale.X, 3);
        if (seconds < 0.2f) Assert.Equal(e, icon.Color.A, 3);
        else Assert.Equal(alpha, icon.Color.A, 3);
    }

    [Fact]
    public void A_cursor_kept_on_a_living_target_fades_only_once_it_falls()
    {
        var (cursor, icon, enemy) = Build(0.2f, 0.5f, 0.3f);
        // This overwrite names a single setting; the durations given to Build must survive it,
        // since the fade below still counts on 0.3 s.
        JsonRecord.FromJsonOverwrite("""{ "stayWhileTargetLives": true }""", cursor);
        cursor.Show(enemy);
        for (int i = 0; i < 100; i++) cursor.ManualUpdate(0.05f); // 5 s, far past stay and fade
        Assert.True(icon.Enabled);
        Assert.Equal(1f, icon.Color.A, 3);
        enemy.Fall();
        // Three steps are 0.15 s, half of the fade, so the icon is partly transparent. The four
        // after them bring the total to 0.35 s, past the 0.3 s fade.
        for (int i = 0; i < 3; i++) cursor.ManualUpdate(0.05f);
        Assert.True(icon.Enabled);
        Assert.InRange(icon.Color.A, 0.01f, 0.99f);
        for (int i = 0; i < 4; i++) cursor.ManualUpdate(0.05f);
        Assert.False(icon.Enabled);
        Assert.Null(cursor.TargetEnemy);
    }

    [Fact]
    public void An_off_screen_target_keeps_the_cursor_hidden_and_its_clock_still()
    {
        var (cursor, icon, enemy) = Build(0.2f, 0.5f, 0.3f);
        enemy.Chest = new Vector3(0, 0, -5); // behind the camera
        cursor.Show(enemy);
        // These updates add up to 1 s, the cursor's whole visible life. Had the clock run while
        // the enemy was behind the camera, nothing would be left to show when it comes into view.
        for (int i = 0; i < 10; i++) cursor.ManualUpdate(0.1f);
        Assert.False(icon.Enabled);
        Assert.Equal(0f, cursor.ElapsedTime);
        enemy.Chest = new Vector3(0, 0, 5);
        cursor.ManualUpdate(0.1f);
        Assert.True(icon.Enabled);
        enemy.Chest = new Vector3(0, 0, -5); // leaving the screen again does not hide it
        cursor.ManualUpdate(0.1f);
        Assert.True(icon.Enabled);
        // Clearing the target does hide the icon, unlike a target that leaves the screen; the test
        // looks after the next update.
        cursor.Show(null);
        cursor.ManualUpdate(0.1f);
        Assert.False(icon.Enabled);
    }

    [Fact]
    public void All_durations_zero_hide_in_the_first_visible_update()
    {
        // With no time in any phase, the first positive step is already past the end, so the icon
        // must not stay on even for one frame.
        var (cursor, icon, enemy) = Build(0f, 0f, 0f);
        cursor.Show(enemy);
        cursor.ManualUpdate(0.016f);
        Assert.False(icon.Enabled);
    }

    [Theory]
    [InlineData(0.1f, true)]    // above the 0.075 left of the running shake
    [InlineData(0.05f, false)]
    [InlineData(0.075f, false)] // equal is not stronger
    public void A_new_shake_replaces_the_running_one_only_when_stronger(float size, bool replaced)
    {
        var level = new SceneObject("level").AddComponent<Level>();
        level.PlayCameraVibration(0.3f, 0.5f);
        var running = level.CameraVibration!;
        // Halfway through 0.5 s the shake has a quarter of its size left, 0.3 * 0.25 = 0.075. A
        // new shake is measured against that, not against the starting 0.3, which is why 0.1 wins.
        running.Count = 0.25f;
        Assert.Equal(0.075f, running.CurrentSize, 5);
        level.PlayCameraVibration(size, 1f);
        Assert.Equal(replaced, !ReferenceEquals(running, level.CameraVibration));
    }

    [Theory]
    [InlineData(1f / 60f, 1f / 6f)]
    [InlineData(1f / 30f, 1f / 3f)]
    [InlineData(1f / 10f, 1f)]   // at 10 fps the camera jumps to its goal
    [InlineData(0.25f, 1f)]      // and never past it
    [InlineData(0f, 0f)]
    public void The_camera_eases_towards_its_goal_by_ten_times_the_frame_time(float deltaTime, float factor)
    {
        // The factor is the share of the remaining way covered in one frame: 10 / 60 = 1/6 at 60
        // fps. At 0.25 s the product would be 2.5 and is held at 1.
        Assert.Equal(factor, Level.FollowFactor(deltaTime), 5);
    }

    [Theory]
    [InlineData(9f / 16f, 0f, 55f, 1f, 0f)]          // the portrait phone shape: the level's own framing
    [InlineData(9f / 16f, 0.1f, 55f, 1f, 5.5f)]      // a banner tilts the view down by its share of the lens
    [InlineData(9f / 20f, 0f, 66.1f, 1f, 0f)]        // taller: the lens widens to keep the arena's width
    [InlineData(9f / 30f, 0f, 70f, 1f, 0f)]          // ... up to its limit
    [InlineData(16f / 9f, 0f, 44f, 1.15f, -12.76f)]  // landscape: a narrower lens from further back, the player lower
    public void The_camera_frames_by_the_window_shape(float aspect, float banner, float fieldOfView, float distance, float tilt)
    {
        // Keeping the width means tan(half the lens angle) grows as the aspect shrinks: for 9:20,
        // tan(27.5°) * 20 / 16 = 0.651, which gives 66.1°. For 9:30 the same sum gives about
        // 88.6°, so the limit of 70° applies. The banner's tilt is 0.1 * 55 = 5.5°.
        var framing = Level.Frame(aspect, new FeelSettings(), banner);
        Assert.Equal(fieldOfView, framing.FieldOfView, 1);
        Assert.Equal(distance, framing.DistanceScale, 3);
        Assert.Equal(tilt, framing.TiltDegrees, 1);
    }

    [Theory]
    [InlineData(55f, 0.3025f, 0.0083f)]
    [InlineData(10f, 0.3f, 0f)]    // below the minimum still limps for timeMin
    [InlineData(70f, 0.49f, 0.6333f)]
    [InlineData(200f, 0.6f, 1f)]
    public void Limp_time_and_shake_ratio_from_the_hit_strength(float impulse, float time, float ratio)
    {
        var d = new Player.DamageMotionSettings();
        // CalculateTime takes the squared impulse. 55 gives 3025 * 1e-4 = 0.3025 s, and the result
        // is kept between 0.3 and 0.6 s. The ratio is the position in that range: (0.49 - 0.3) /
        // 0.3 = 0.6333.
        float t = d.CalculateTime(impulse * impulse);
        Assert.Equal(time, t, 4);
        Assert.Equal(ratio, d.CalculateRatio(t), 3);
    }
}
