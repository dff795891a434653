using TinyGarage.Game.FadeTools;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Access;

/// <summary>The rubbing toys by presses: lifted, sent to their spot, they rub there by themselves until the job is done.</summary>
public sealed class FadeToysByPressesTests
{
    [Theory]
    [InlineData(SceneIndex.MainMenu, "Sponge", "Window_cheer", 1)]
    [InlineData(SceneIndex.MainMenu, "Paint_brush", "Sticker_cheer", 1)]
    [InlineData(SceneIndex.Finale, "soap", "Wash_cheer", 4)]
    public void A_toy_sent_to_its_spots_rubs_each_clean_by_itself(int scene, string toy, string cheer, int spots)
    {
        var game = new TestGame(scene);
        game.Engine.Actions.DebounceSeconds = 0;
        var ring = PlayWithoutMouse.Ring(game.Engine);
        game.Seconds(0.5);
        for (int i = 0; i < 60 && ring.Focused?.Object?.Name != toy; i++)
        {
            // A full-screen ad first, where one shows: its close button is the focus's first thing.
            game.Engine.KeyPressed(ring.Focused?.Kind == FocusKind.OverlayPoint ? InputKey.Enter : InputKey.Tab);
            game.Seconds(0.5);
        }
        Assert.Equal(toy, ring.Focused?.Object?.Name);

        for (int spot = 0; spot < spots; spot++)
        {
            if (ring.Focused?.Kind == FocusKind.Lift)
            {
                game.Engine.KeyPressed(InputKey.Enter);
                game.Frame(2);
            }
            Assert.Equal(FocusKind.Place, ring.Focused?.Kind);
            game.Engine.KeyPressed(InputKey.Enter);
            game.Seconds(12);
        }

        Assert.True(game.Find(cheer).Require<FadeCheer>().JobDone);
        Assert.False(game.Engine.Pointer.IsHeld);
        Assert.Equal(0, game.Errors);
    }
}
