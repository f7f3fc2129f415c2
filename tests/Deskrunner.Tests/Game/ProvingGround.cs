using System.Numerics;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;

namespace Deskrunner.Tests.Game;

/// <summary>One of the player's cars, built as the town builds it, facing north on a flat ground with room to run.</summary>
internal sealed class ProvingGround
{
    private ProvingGround(FrameStepper game)
    {
        Game = game;
        Car = game.Find<PlayerCar>();
        Body = Car.GetComponent<Rigidbody>()!;
    }

    public FrameStepper Game { get; }
    public PlayerCar Car { get; }
    public Rigidbody Body { get; }

    /// <summary>Car <paramref name="index"/> (0 to 7), settled on its springs with the level running.</summary>
    public static ProvingGround For(int index)
    {
        var game = GameScenes.NewGame().WithScene("ground", s =>
        {
            var ground = s.CreateObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(6000, 1, 6000);
            PlayerCarPrefab.Build(s, index, Vector3.Zero, Quaternion.Identity);
        }).Load("ground");
        GameConstants.isGameStarted = true;
        game.StepSeconds(1);
        return new ProvingGround(game);
    }

    /// <summary>Seconds of frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public float Until(Func<bool> done, float seconds) =>
        Driving.SecondsUntil(Game, done, seconds, () => $"{Car.SpeedKmh:0.0} km/h");

    /// <summary>Heading in degrees from north, clockwise seen from above, unwrapped by the caller.</summary>
    public float HeadingDegrees => Driving.HeadingDegrees(Car.Transform);
}
