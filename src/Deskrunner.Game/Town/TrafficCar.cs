using System.Numerics;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Town;

/// <summary>
/// A car of the town's traffic: drives its path, honks and waits when the player comes near or bumps it, drives on
/// two seconds later, and when smashed breaks up in stages (its body tumbles loose, an explosion plays, its minimap
/// marker goes at once, the wreck five seconds later). A car of a pool goes back to it as a wreck and comes out of
/// it whole, to drive again as a new car would.
/// </summary>
public sealed class TrafficCar : Component, IPooled, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler
{
    public const string Tag = "trafficCar";

    /// <summary>Metres a second along its path, when nothing holds it.</summary>
    public const float Speed = 9f;

    /// <summary>The body's clip while it breaks loose, stopped after <see cref="BreakLooseSeconds"/>.</summary>
    public const string SmashClip = "Smash";

    public const float HoldSeconds = 2f;
    public const float WreckSeconds = 5f;
    public const float ExplosionSeconds = 4f;
    public const float BreakLooseSeconds = 0.517f;

    /// <summary>The engine's volume beside the camera; it falls away with distance, so the town hums, not roars.</summary>
    public const float EngineVolume = 0.35f;

    /// <summary>Metres from the camera at which the engine is at half its volume.</summary>
    public const float EngineHalfVolumeDistance = 12f;

    private PathMover? pathMover;
    public SoundManagerScript? soundManager_Script;
    public List<WheelSpinner> tireRotation = new();
    private bool isStop;
    public bool isDestory;
    private AudioSource? enginSound;
    public Func<Scene, GameObject>? explosion;

    /// <summary>Where the explosions come from when set; otherwise each is made from <see cref="explosion"/>.</summary>
    public ObjectPool? explosions;

    /// <summary>The pool the wreck goes back to when set; otherwise it is destroyed.</summary>
    public ObjectPool? Pool;

    private MinimapMarker? miniMapMarker;
    private Vector3 _bodyRestPosition;
    private Quaternion _bodyRestRotation = Quaternion.Identity;

    /// <summary>True while the car waits on its path.</summary>
    public bool IsHeld => isStop;

    // Kept as delegates: a car is held and smashed over and over in a level, and starting these allocates nothing.
    private readonly RoutineStep _startAgain;
    private readonly RoutineStep _stopAnimationDelay;
    private GameObject? _breakingBody;

    public TrafficCar()
    {
        _startAgain = StartAgain;
        _stopAnimationDelay = StopAnimationDelay;
    }

    protected override void Start()
    {
        pathMover = GetComponent<PathMover>();
        enginSound = GetComponent<AudioSource>();
        miniMapMarker = GetComponent<MinimapMarker>();
    }

    protected override void Update()
    {
        if (enginSound == null || isDestory || GameObject.Scene.ActiveCamera is not { } listener) return;
        var d = Vector3.Distance(listener.Transform.Position, Transform.Position) / EngineHalfVolumeDistance;
        enginSound.Volume = EngineVolume / (1 + d * d);
    }

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        if (isDestory || collision.GameObject.Tag != "Player" || isStop) return;
        pathMover?.Pause(0);
        isStop = true;
        StopTireRotation();
        StartRoutine(_startAgain);
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (isDestory || other.GameObject.Tag != "Player") return;
        soundManager_Script?.PlayAudioClip("trafficHorn");
        isStop = true;
        StopTireRotation();
        pathMover?.Pause(0);
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        if (isDestory || other.GameObject.Tag != "Player") return;
        StartRoutine(_startAgain);
    }

    private float StartAgain(int step)
    {
        if (step == 0) return HoldSeconds;
        if (isDestory) return Routine.Done;
        pathMover?.Resume();
        StartTireRotation();
        isStop = false;
        return Routine.Done;
    }

    /// <summary>
    /// Smashes the car. A car already smashed is left as it is: a second call would blow it up again and let its
    /// smasher count it twice. The caller counts the hit when this returns true.
    /// </summary>
    public bool DestroyCar()
    {
        if (isDestory) return false;
        isStop = true;
        isDestory = true;
        StopTireRotation();
        pathMover?.Stop();
        if (enginSound != null) enginSound.Mute = true;
        if (GetComponent<BoxCollider>() is { } own) own.Enabled = false;

        var body = Body;
        GameObject? blast = null;
        if (body != null)
        {
            _bodyRestPosition = body.Transform.LocalPosition;
            _bodyRestRotation = body.Transform.LocalRotation;
            body.GetComponent<Animator>()?.Play(SmashClip);
            if (body.GetComponent<Rigidbody>() is { } rb)
            {
                rb.IsKinematic = false;
                // Thrown up and over, so the wreck tumbles rather than settling where it stood.
                var up = Vector3.UnitY * (rb.Mass * 5f);
                rb.AddImpulseAtPosition(up, body.Transform.Position + body.Transform.Right * 0.6f);
            }
            if (body.GetComponent<BoxCollider>() is { } bodyCollider) bodyCollider.Enabled = true;
            if (explosions != null) blast = explosions.TakeFor(Transform.Position, Quaternion.Identity, ExplosionSeconds);
            else if (explosion != null)
            {
                blast = GameObject.Scene.Instantiate(explosion, Transform.Position, Quaternion.Identity);
                GameObject.Scene.Destroy(blast, ExplosionSeconds);
            }
            blast?.Transform.SetParent(body.Transform, keepWorldPose: true);
        }
        soundManager_Script?.PlayAudioClip("blast");
        miniMapMarker?.Remove();
        if (Pool != null) Pool.Return(GameObject, WreckSeconds);
        else GameObject.Scene.Destroy(GameObject, WreckSeconds);
        if (body != null)
        {
            _breakingBody = body;
            StartRoutine(_stopAnimationDelay);
        }
        return true;
    }

    private GameObject? Body => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    // A wreck taken out again is made whole: its body back in place on its springs, its collider as it drives,
    // its wheels turning, its sound and marker back; the caller puts it on a road.
    void IPooled.OnTakenFromPool()
    {
        if (!isDestory) return;
        isDestory = false;
        isStop = false;
        if (GetComponent<BoxCollider>() is { } own) own.Enabled = true;
        if (Body is { } body)
        {
            if (body.GetComponent<Rigidbody>() is { } rb)
            {
                // A velocity left from the tumble would be handed to the next smash.
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                rb.IsKinematic = true;
            }
            body.Transform.LocalPosition = _bodyRestPosition;
            body.Transform.LocalRotation = _bodyRestRotation;
            if (body.GetComponent<BoxCollider>() is { } bodyCollider) bodyCollider.Enabled = false;
            if (body.GetComponent<Animator>() is { } animation)
            {
                animation.Stop();
                animation.Enabled = true;
            }
        }
        StartTireRotation();
        if (GetComponent<AudioSource>() is { } engine) engine.Mute = false;
    }

    void IPooled.OnReturnedToPool()
    {
    }

    private float StopAnimationDelay(int step)
    {
        if (step == 0) return BreakLooseSeconds;
        if (_breakingBody?.GetComponent<Animator>() is { } animation)
        {
            animation.Stop();
            animation.Enabled = false;
        }
        return Routine.Done;
    }

    public void StopTireRotation()
    {
        for (var i = 0; i < tireRotation.Count && i < 4; i++) tireRotation[i].Enabled = false;
    }

    public void StartTireRotation()
    {
        for (var i = 0; i < tireRotation.Count && i < 4; i++) tireRotation[i].Enabled = true;
    }
}
