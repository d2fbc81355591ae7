/*
 * Checks the small helpers that copy a vector or colour with one part replaced, and the one that
 * finds a component or adds it.
 */
namespace Bumpfall.Game.Tests.Game;

public sealed class UtilitiesTests : EngineTest
{
    /// <summary>
    /// The source is (1, 2, 3), so each part is distinct and a helper that writes the wrong axis
    /// shows up.
    /// </summary>
    [Theory]
    [InlineData('x', 9f, 9f, 2f, 3f)]
    [InlineData('y', 0f, 1f, 0f, 3f)]
    [InlineData('z', -4f, 1f, 2f, -4f)]
    public void Override_replaces_one_component(char axis, float value, float x, float y, float z)
    {
        var src = new Vector3(1, 2, 3);
        Vector3 result = axis switch
        {
            'x' => Utilities.OverrideX(src, value),
            'y' => Utilities.OverrideY(src, value),
            _ => Utilities.OverrideZ(src, value),
        };
        Assert.Equal(new Vector3(x, y, z), result);
    }

    [Fact]
    public void OverrideAlpha_keeps_the_colour()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), Utilities.OverrideAlpha(new Color(0.1f, 0.2f, 0.3f, 1f), 0.25f));
    }

    /// <summary>
    /// An empty component type of the test's own, so a new object cannot already carry one.
    /// </summary>
    sealed class Marker : Component
    {
    }

    [Fact]
    public void GetOrAddComponent_adds_once_and_then_returns_the_same_component()
    {
        var o = new SceneObject("holder");
        var first = Utilities.GetOrAddComponent<Marker>(o);
        var second = Utilities.GetOrAddComponent<Marker>(o);
        Assert.Same(first, second);
        Assert.Same(first, o.GetComponent<Marker>());
        // The count would show a second marker that the two lookups above could miss.
        Assert.Single(o.Components);
    }
}
