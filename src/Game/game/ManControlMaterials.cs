/// <summary>
/// Material of a fighter's body parts until the controller sets it itself: every renderer of every
/// part (a part's own and its skin's). An instance method of the same name on the controller wins
/// over this one, so this file goes once the controller has it.
/// </summary>
public static class ManControlMaterials
{
    static readonly List<MeshRenderer> renderers = new();

    public static void SetMaterial(this ManControl control, Material? material)
    {
        if (material == null || control is not ManControl0 { Man: { } man }) return;
        foreach (var part in man.EnumerateParts())
        {
            renderers.Clear();
            part.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            for (int i = 0; i < renderers.Count; i++)
            {
                // Only the part's own renderers: a nested part below it sets its own.
                if (renderers[i].GetComponentInParent<ManPart>() == part) renderers[i].SharedMaterial = material;
            }
        }
        renderers.Clear();
    }
}
