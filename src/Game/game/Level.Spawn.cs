public sealed partial class Level
{
    const string FieldPrefix = "Fields/";
    const string DefaultField = "Fields/Field_Default";

    readonly List<EnemySpawner> spawnerBuffer = new();

    void SpawnField()
    {
        var prefab = Resources.Load<Field>(FieldPrefix + fieldPrefabName);
        if (prefab == null)
        {
            Log.Warning("Fieldが見つからないのでField_Defaultを使う");
            prefab = Resources.Load<Field>(DefaultField);
        }
        // With the default missing too, the level goes on without a field.
        if (prefab == null) return;
        var field = Scene.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, Transform);
        if (field != null) field.SetFogColor(fogColor);
    }

    /// <summary>The level's file for messages, or its name when it was not loaded from one.</summary>
    string Where() => SceneObject.TemplatePath is string path ? $"content/{path}.json" : $"'{Name}'";

    /// <summary>"Spawners/Far": the object's path below the level's root.</summary>
    string PathInLevel(Transform t)
    {
        string path = t.SceneObject.Name;
        // Climbs the parents, putting each name in front, and stops before this level's own
        // transform or after the scene root.
        for (var p = t.Parent; p != null && p != Transform; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    void SpawnPlayer(Player? playerPrefab)
    {
        // Player then stays null, and ManualFixedUpdate returns at once, so the enemies are not
        // stepped either.
        if (playerPrefab == null) return;
        var spawner = SceneObject.GetComponentInChildren<PlayerSpawner>();
        Vector3 position = spawner != null ? spawner.Transform.Position : Vector3.Zero;
        Quaternion rotation = spawner != null ? spawner.Transform.Rotation : Quaternion.Identity;
        Player = Scene.Instantiate(playerPrefab, position, rotation, Transform);
        // ManualStart must have set main before this runs; SpawnEnemies relies on the same order.
        var settings = main!.GameSettings;
        Player.ManualStart(this, settings.AttackCameraVibrationSettings, settings.DamageCameraVibrationSettings);
    }

    void SpawnEnemies(EnemyTable? enemyTable)
    {
        // A new list each time, filled only with enemies that spawned. If none does, ManualUpdate
        // finds nobody alive and clears the level on its first call.
        enemies = new List<Enemy>();
        spawnerBuffer.Clear();
        SceneObject.GetComponentsInChildren(spawnerBuffer);
        var settings = main!.GameSettings;
        int id = 1;
        foreach (var spawner in spawnerBuffer)
        {
            string name = spawner.PrefabName;
            // The table may swap the name before the load, so the messages below show the swapped
            // name, not the spawner's.
            if (enemyTable != null) name = enemyTable.Replace(name);
            var prefab = Resources.Load<Enemy>("Enemies/" + name);
            if (prefab == null)
            {
                Log.Error("Enemy prefab not found: " + name + $" (level {Where()}, spawner {PathInLevel(spawner.Transform)})");
                continue;
            }
            Enemy? enemy;
            try
            {
                enemy = Scene.Instantiate(prefab, spawner.Transform.Position, spawner.Transform.Rotation, Transform);
            }
            catch (ArgumentException)
            {
                // An ArgumentException costs only this one enemy: it joins the null case below and
                // the loop goes on. Other exceptions still leave the method.
                enemy = null;
            }
            if (enemy == null)
            {
                Log.Warning("Enemy prefab instantiation failed: " + name);
                continue;
            }
            enemy.ManualStart(this, id, settings.EnableFriendlyAttack, settings.DisableFriendlyAttackMotionFactor);
            enemies.Add(enemy);
            // The id advances only after a success, so ids have no gaps and an enemy's index in
            // the list is its id minus 1. If the second of three spawners fails, the first and
            // third get ids 1 and 2.
            id++;
        }
        // The buffer lives as long as the level, so it is emptied to keep no references to
        // spawners.
        spawnerBuffer.Clear();
    }
}
