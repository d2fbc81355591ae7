namespace Bumpfall.Game.Tests.Game;

/// <summary>The clear and the failure banner of the main scene share one look and one pop-in.</summary>
public sealed class BannerTests : IDisposable
{
    readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_banners_pop_in_past_full_size_and_settle_with_outlined_white_text(bool failure)
    {
        var root = game.Open(0).SceneObject.Parent ?? game.Main.SceneObject;
        while (root.Parent != null) root = root.Parent;
        var complete = root.GetComponentInChildren<Ortelo.HyperCasual.LevelComplete>()!;
        var failed = root.GetComponentInChildren<LevelFailed>()!;
        Text label = failure ? failed.Label! : complete.Label!;
        Transform popped = failure ? failed.Plate!.Transform : complete.Main!.Transform;
        Action show = failure ? failed.Show : complete.Show;
        Action<float> step = failure ? failed.Grow : complete.ManualUpdate;

        Assert.False(label.Enabled);
        show();
        Assert.True(label.Enabled);
        Assert.False(string.IsNullOrEmpty(label.Value));
        Assert.Equal(0f, popped.LocalScale.X);
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            step(1f / 60f);
            peak = MathF.Max(peak, popped.LocalScale.X);
        }
        Assert.InRange(peak, 1.05f, 1.4f);
        Assert.Equal(1f, popped.LocalScale.X, 3);

        // One style for both: white face, a dark outline and a drop shadow, so it reads over red fighters and pink fog.
        Assert.Equal(Color.White, label.Color);
        Assert.True(label.OutlineWidth >= 2f);
        Assert.NotEqual(Vector2.Zero, label.ShadowOffset);
        Assert.True(label.OutlineColor.R + label.OutlineColor.G + label.OutlineColor.B < 0.6f);
        var other = failure ? complete.Label! : failed.Label!;
        Assert.Equal(other.OutlineWidth, label.OutlineWidth);
        Assert.Equal(other.OutlineColor, label.OutlineColor);
    }
}
