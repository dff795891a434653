/*
 * Checks the state and the music object that belong to one engine and outlast its scenes. Each
 * test keeps the reference it got first, then starts another game or loads the menu again, and
 * compares identities. For the music the rule is that a living keeper stays in place when the menu
 * returns, while a destroyed one gives way to the next copy.
 */
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Scenes;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class MusicKeeperTests
{
    [Fact]
    public void GameStateStartsWithCar1AndBothScrewFlagsOffAndIsOneObject()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        var state = GameManager.Instance(game.Engine);
        Assert.Same(state, GameManager.Instance(game.Engine));
        Assert.Equal((1, false, false), (state.i_selectedcharacter, state.check1, state.check2));
        // Changing the first game's car before the second game exists shows that the second starts
        // from its own default of 1.
        state.i_selectedcharacter = 4;
        var next = new TestGame(SceneIndex.MainMenu);
        Assert.NotSame(state, GameManager.Instance(next.Engine));
        Assert.Equal(1, GameManager.Instance(next.Engine).i_selectedcharacter);
    }

    [Fact]
    public void AReloadedMenuLeavesExactlyOneMusicObjectStillPlayingFromWhereItWas()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Seconds(2);
        var keeper = BgSoundController.Instance(game.Engine);
        Assert.NotNull(keeper);
        var music = keeper.GameObject.Require<AudioSource>();
        Assert.True(music.IsPlaying);
        // A restarted track would also report that it is playing; only an unchanged start time
        // proves that it went on.
        double startedAt = music.StartedAt;

        game.Tap("Play_button");
        game.Seconds(1);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        Assert.True(music.IsPlaying);
        game.Engine.LoadScene(SceneIndex.MainMenu);
        game.Frame(3);

        Assert.Same(keeper, BgSoundController.Instance(game.Engine));
        // The scene's objects are searched directly, because a leftover second keeper would not
        // show through Instance.
        var keepers = game.Engine.Objects.Where(o => o.GetComponent<BgSoundController>() is not null).ToList();
        Assert.Equal(keeper.GameObject, Assert.Single(keepers));
        Assert.True(music.IsPlaying);
        Assert.Equal(startedAt, music.StartedAt);
        Assert.Equal(1, game.Engine.Audio.PlayingCount);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void ADestroyedKeeperCountsAsNoneAndTheNextCopyTakesOver()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Frame();
        var first = BgSoundController.Instance(game.Engine)!;
        game.Engine.Destroy(first.GameObject);
        // The frame gives the engine a step after the destroy, before the menu is loaded with a
        // new copy.
        game.Frame();
        game.Engine.LoadScene(SceneIndex.MainMenu);
        game.Frame(2);
        var second = BgSoundController.Instance(game.Engine);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second.GameObject.Exists());
        Assert.True(second.GameObject.Require<AudioSource>().IsPlaying);
    }
}
