using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;

namespace Deskrunner.Game.Results;

/// <summary>
/// Asks for a rating over the results of a passed level, until the player has answered once: a pass is the moment
/// a player is most pleased with the game, and asking after a failure would only annoy.
/// </summary>
public sealed class RateUsPrompt : Component
{
    public GameObject? rateUs_Dialog;

    // Created when the results panel first shows, which happens once a level.
    protected override void Awake()
    {
        if (GameConstants.levelComplete && Engine.Store.GetInt(ProgressKeys.RateUs) == 0) rateUs_Dialog?.SetActive(true);
    }
}
