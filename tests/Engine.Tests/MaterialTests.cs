/*
 * Checks how materials store colours and how renderers share or copy them. Colours can be reached
 * by name, by id or through the Color property. A renderer hands out its shared material untouched
 * until Material or Materials is read, which puts private copies into its slots; assigning a
 * shared material replaces such a copy.
 */
namespace Bumpfall.Engine.Tests;

public sealed class MaterialTests : EngineTest
{
    [Fact]
    public void Property_ids_are_stable_and_colours_read_back_by_name_or_id()
    {
        Assert.Equal(Material.ColorId, Material.PropertyToId("_Color"));
        Assert.NotEqual(Material.PropertyToId("_Color"), Material.PropertyToId("_Tint"));
        var m = new Material(MaterialShader.Lit, Color.Red);
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_Tint"));
        m.SetColor("_Tint", Color.Green);
        Assert.True(m.HasProperty("_Tint"));
        Assert.Equal(Color.Green, m.GetColor(Material.PropertyToId("_Tint")));
        // Written by id and read back by name and by property: all three must reach the same
        // stored value.
        m.SetColor(Material.ColorId, Color.Blue);
        Assert.Equal(Color.Blue, m.GetColor("_Color"));
        Assert.Equal(Color.Blue, m.Color);
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var source = new Material(MaterialShader.Transparent, Color.Red);
        // A colour added by name has to be copied as well. If both materials kept one store,
        // writing black to the copy would turn the source black.
        source.SetColor("_Extra", Color.Yellow);
        var copy = new Material(source);
        copy.SetColor("_Color", Color.Green);
        copy.SetColor("_Extra", Color.Black);
        Assert.Equal(Color.Red, source.Color);
        Assert.Equal(Color.Yellow, source.GetColor("_Extra"));
        Assert.Equal(MaterialShader.Transparent, copy.Shader);
    }

    /// <summary>
    /// Called with no arguments, params passes an empty array, which is how the test without
    /// materials gets its renderer.
    /// </summary>
    static MeshRenderer Renderer(params Material[] materials)
    {
        var o = new SceneObject("r");
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Material_gives_each_renderer_its_own_copy_made_once()
    {
        var shared = new Material(MaterialShader.Lit, Color.White);
        var a = Renderer(shared);
        var b = Renderer(shared);
        Assert.Same(shared, a.SharedMaterial);

        // This read has a side effect: it makes the copy and puts it in the renderer's slot, so
        // SharedMaterial returns the copy from then on and later reads make no second one.
        var instance = a.Material!;
        Assert.NotSame(shared, instance);
        Assert.Same(instance, a.Material);
        Assert.Same(instance, a.SharedMaterial);
        instance.SetColor("_Color", Color.Red);

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // The second renderer copies only now, after the first copy was painted red, so white
        // shows that the red never reached the shared material.
        Assert.Equal(Color.White, b.Material!.Color);
    }

    [Fact]
    public void Materials_copies_every_slot_and_setting_a_shared_material_starts_over()
    {
        var m0 = new Material(MaterialShader.Lit, Color.Red);
        var m1 = new Material(MaterialShader.Unlit, Color.Blue);
        var r = Renderer(m0, m1);
        var instances = r.Materials;
        Assert.Equal(2, instances.Length);
        Assert.NotSame(m0, instances[0]);
        Assert.NotSame(m1, instances[1]);
        Assert.Same(instances[1], r.SharedMaterials[1]);

        // Changing the returned array does not change the renderer.
        instances[0] = m1;
        // The slot still holds the renderer's own copy, so code that wants to change a slot must
        // assign through the renderer.
        Assert.NotSame(m1, r.SharedMaterials[0]);

        var fresh = new Material(MaterialShader.Lit, Color.Green);
        r.SharedMaterial = fresh;
        Assert.Same(fresh, r.SharedMaterial);
        // Assigning drops the earlier copy from the slot, and the next read of Material copies the
        // new material instead of returning the old instance.
        Assert.NotSame(fresh, r.Material);
        Assert.Equal(Color.Green, r.Material!.Color);
    }

    [Fact]
    public void A_renderer_without_materials_reads_as_none()
    {
        var r = Renderer();
        Assert.Null(r.Material);
        Assert.Null(r.SharedMaterial);
        Assert.Empty(r.Materials);
    }
}
