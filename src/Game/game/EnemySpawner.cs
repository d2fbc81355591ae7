/// <summary>Marks where an enemy of the named template appears.</summary>
public sealed class EnemySpawner : Component
{
    [SerializeField] string prefabName = "Enemy";

    public string PrefabName => prefabName;
}
