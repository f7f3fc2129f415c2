using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// The player's car: drives as its controller does while the level runs; before, after and under a dialog it stands
/// on its handbrake whatever is held, and its knocks make no sound.
/// </summary>
public sealed class PlayerCar : CarController
{
    public GamePlayScript? gamePlay;

    private bool Running => gamePlay == null || gamePlay.InPlay;

    protected override void AdjustInputs(ref CarInputs inputs)
    {
        if (Running) return;
        inputs.Gas = 0;
        inputs.Brake = 0;
        inputs.Handbrake = 1;
    }

    protected override bool OnContact(Collision collision, float impactSpeed) => Running;
}
