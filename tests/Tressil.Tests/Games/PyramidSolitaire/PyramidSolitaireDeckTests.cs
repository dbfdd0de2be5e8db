using Engine;
using Engine.UI;
using Tressil.Tests.Training;
using BoardState = Tressil.BrainTrainingActivity_PyramidSolitaire.BoardState;

namespace Tressil.Tests.Games;

/// <summary>The deck as it is seen: its stack thins as cards are drawn, and a drawn-out pile shows only its empty place.</summary>
public class PyramidSolitaireDeckTests
{
    [Fact]
    public void The_deck_shows_a_card_back_for_every_card_left_up_to_its_depth_and_none_once_empty()
    {
        using var kit = new GameKit(PyramidSolitaireScene.SceneName);
        kit.StartPlay();
        var game = kit.ActivityAs<BrainTrainingActivity_PyramidSolitaire>();
        var board = game.pyramidHandler!;
        Assert.True(kit.RunUntil(() => game.currentState == BoardState.OnUpdate, 10), "The first round was never dealt.");
        var deck = kit.host.Find("Deck");
        // The pile's top card and the layers of the deck's edge under it are the card backs.
        int Backs() => deck.GetComponentsInChildren<Image>().Count(i => (i.name == "Top" || i.name.StartsWith("Layer", StringComparison.Ordinal)) && i.gameObject.activeInHierarchy);
        bool EmptyPlaceShown() => deck.GetComponentsInChildren<Image>().Any(i => i.name == "Empty" && i.gameObject.activeInHierarchy);

        Assert.True(board.Draw.Count > 4);
        while (board.Draw.Count > 0)
        {
            Assert.Equal(Math.Min(board.Draw.Count, 4), Backs());
            board.OnDrawCard();
            kit.host.Step();
        }
        Assert.Equal(0, Backs());
        Assert.True(EmptyPlaceShown());
    }
}
