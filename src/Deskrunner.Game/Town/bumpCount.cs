/*
 * Reacts to the player leaving the gate's trigger volume: raises the shared count in
 * GameConstants.bumps, refreshes the HUD label through the GamePlayScript found in Start, calls
 * its LevelComplete and deactivates the gate.
 */
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Game.Town;

/// <summary>A bump gate: counts the player's pass through it once, on leaving it, then goes.</summary>
public sealed class bumpCount : Component, ITriggerExitHandler
{
    private GamePlayScript? gameplayscript;

    protected override void Start() =>
        gameplayscript = GameObject.Scene.FindWithTag("gamePlayScript")?.GetComponent<GamePlayScript>();

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // Rises even when Start found no GamePlayScript to show it.
        GameConstants.bumps++;
        if (gameplayscript?.bumpCount_Text is { } label) label.Text = CountTexts.Of(GameConstants.bumps);
        gameplayscript?.LevelComplete();
        GameObject.SetActive(false);
    }
}
