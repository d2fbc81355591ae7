/*
 * Follows the main scene from level to level: loading at the saved index, the debug buttons,
 * clearing, failing and replaying. Tests end a level either with ForceClear or by pushing fighters
 * off with PushOff, then step frames until Main swaps its Level object. The index is checked both
 * in Main.UserData and, through SavedIndex, in what was written to the save. Since a replay has
 * the same name, a new level is recognised by its object, not by its name alone.
 */
namespace Bumpfall.Game.Tests.Game;

public sealed class LevelCycleTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Loads the data again through the service instead of reading Main.UserData, so it shows what
    /// was really saved.
    /// </summary>
    int SavedIndex() => fx.Main.SystemService!.LoadUserData<UserData>().LevelIndex;

    // Pushed sideways a little every frame until it is off, however far it has to go.
    bool PushOff(ManControl control, Func<bool> done)
    {
        // Gives up after 240 frames. The condition is asked once more after the loop, so a fall
        // caused by the last push still counts.
        for (int i = 0; i < 240 && !done(); i++)
        {
            control.AddForce(new Vector3(1.5f, 0.3f, 0), ForceMode.VelocityChange);
            fx.Host.Step();
        }
        return done();
    }

    [Fact]
    public void The_first_frame_loads_the_saved_level_with_its_fighters_ids_in_spawn_order()
    {
        fx.Open(level: 7);
        var level = fx.Level;
        // Indexes count from 0 and level names from 1, so index 7 is Level_08.
        Assert.Equal("Level_08", level.Name);
        Assert.Equal([1, 2], level.Enemies.Select(e => e.Id));
        Assert.NotNull(level.Player);
        Assert.Equal(7, SavedIndex());
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void The_next_level_button_saves_the_index_and_loads_the_next_level_without_a_result()
    {
        fx.Open();
        var first = fx.Level;
        fx.Main.SystemService!.OnNextLevelButton!();
        // The change takes two frames: the first saves the new index, the second replaces the
        // level.
        fx.Host.Step();
        Assert.Equal(1, fx.Main.UserData.LevelIndex);
        Assert.Equal(1, SavedIndex());
        Assert.Equal(Level.StateType.None, first.State);
        fx.Host.Step();
        Assert.NotSame(first, fx.Level);
        Assert.Equal("Level_02", fx.Level.Name);
        // Two steps back from index 1: the first reaches 0, the second has to stay there.
        fx.Main.SystemService!.OnPrevLevelButton!();
        fx.Host.Run(2);
        fx.Main.SystemService!.OnPrevLevelButton!();
        fx.Host.Run(2);
        Assert.Equal(0, fx.Main.UserData.LevelIndex); // never below the first level
    }

    [Fact]
    public void A_cleared_level_shows_the_banner_then_moves_on_and_saves()
    {
        fx.Open();
        var first = fx.Level;
        first.ForceClear();
        fx.Host.Step();
        Assert.Equal(0, fx.Main.UserData.LevelIndex);
        Assert.True(fx.Host.RunUntil(() => fx.Main.UserData.LevelIndex == 1, 60 * 4));
        Assert.Equal(1, SavedIndex());
        fx.Host.Run(2);
        Assert.Equal("Level_02", fx.Level.Name);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void A_fallen_player_fails_the_level_which_is_played_again_and_a_later_clear_does_not_change_it()
    {
        fx.Open();
        var level = fx.Level;
        Assert.True(PushOff(level.Player!.Control, () => level.State != Level.StateType.None));
        Assert.Equal(Level.StateType.Failed, level.State);
        // With the player already fallen, killing the enemy would meet the condition for a clear;
        // the first result must stand.
        Assert.True(PushOff(((EnemyNormal)level.Enemies[0]).Control, () => level.Enemies[0].IsDead));
        fx.Host.Step();
        Assert.Equal(Level.StateType.Failed, level.State);
        Assert.True(fx.Host.RunUntil(() => fx.Main.Level != level, 60 * 3));
        Assert.Equal(0, fx.Main.UserData.LevelIndex);
        Assert.Equal("Level_01", fx.Level.Name);
    }

    [Fact]
    public void Killing_every_enemy_clears_the_level_and_the_player_dying_afterwards_keeps_it_cleared()
    {
        fx.Open(level: 1);
        var level = fx.Level;
        // Enemies are pushed off one at a time, each with its own limit of 240 frames, while the
        // player is left alone.
        foreach (var e in level.Enemies) Assert.True(PushOff(((EnemyNormal)e).Control, () => e.IsDead));
        fx.Host.Step();
        Assert.Equal(Level.StateType.Cleared, level.State);
        Assert.True(PushOff(level.Player!.Control, () => level.Player.IsDead));
        Assert.Equal(Level.StateType.Cleared, level.State);
    }

    [Fact]
    public void Physics_does_not_advance_without_a_level()
    {
        fx.Open();
        var hips = fx.Level.Player!.Position;
        fx.Level.SceneObject.SetActive(false);
        fx.Level.Player.Control.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        fx.Host.Run(30);
        // Exact equality is intended: the push would shift the hips if even one physics step ran
        // in those 30 frames.
        Assert.Equal(hips, fx.Level.Player.Position);
    }
}
