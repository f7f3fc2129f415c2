using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.Town;

/// <summary>
/// The buggy's exposed suspension, kept on its wheels as the car controller moves them: at each corner the hub sits
/// on its wheel, the arm is aimed end to end, four spring and damper pieces each span exactly between their two
/// ends, and the front hubs turn smoothly towards their steering targets. Purely visual: it moves only the
/// transforms it is given.
/// </summary>
public sealed class BuggySuspension : Component
{
    private Vector3 wheelTran;
    private Quaternion lastPos = Quaternion.Identity;
    private float trunSpeed = 20f;

    public Transform? suspensionFL, suspensionFR, wheelFL, wheelFR, suspensionBL, suspensionBR, wheelBL, wheelBR;
    public Transform? wheelLook_FL, wheelLook_FR;
    public Transform? sus1A_BL, sus2A_BL, sus1A_BR, sus2A_BR, sus1A_FL, sus2A_FL, sus1A_FR, sus2A_FR;

    public Transform? scale1A_FR, scale2A_FR, scale1B_FR, scale2B_FR, scale1C_FR, scale2C_FR, scale1D_FR, scale2D_FR;
    public Transform? scale1A_FL, scale2A_FL, scale1B_FL, scale2B_FL, scale1C_FL, scale2C_FL, scale1D_FL, scale2D_FL;
    public Transform? scale1A_BR, scale2A_BR, scale1B_BR, scale2B_BR, scale1C_BR, scale2C_BR, scale1D_BR, scale2D_BR;
    public Transform? scale1A_BL, scale2A_BL, scale1B_BL, scale2B_BL, scale1C_BL, scale2C_BL, scale1D_BL, scale2D_BL;

    // The sixteen rest lengths, BL A to D, BR A to D, FL A to D, FR A to D.
    private readonly float[] _rest = new float[16];
    private readonly Transform?[] _first = new Transform?[16];
    private readonly Transform?[] _second = new Transform?[16];

    /// <summary>The follow rate of the front hubs' steering, per second.</summary>
    public float TurnSpeed { get => trunSpeed; set => trunSpeed = value; }

    /// <summary>Rest length of piece <paramref name="index"/> (0 to 15, BL A to D, BR, FL, FR).</summary>
    public float RestLength(int index) => _rest[index];

    protected override void Start()
    {
        Transform?[] first =
        [
            scale1A_BL, scale1B_BL, scale1C_BL, scale1D_BL, scale1A_BR, scale1B_BR, scale1C_BR, scale1D_BR,
            scale1A_FL, scale1B_FL, scale1C_FL, scale1D_FL, scale1A_FR, scale1B_FR, scale1C_FR, scale1D_FR,
        ];
        Transform?[] second =
        [
            scale2A_BL, scale2B_BL, scale2C_BL, scale2D_BL, scale2A_BR, scale2B_BR, scale2C_BR, scale2D_BR,
            scale2A_FL, scale2B_FL, scale2C_FL, scale2D_FL, scale2A_FR, scale2B_FR, scale2C_FR, scale2D_FR,
        ];
        for (var i = 0; i < _rest.Length; i++)
        {
            _first[i] = first[i];
            _second[i] = second[i];
            _rest[i] = first[i] != null && second[i] != null ? Vector3.Distance(first[i]!.Position, second[i]!.Position) : 0f;
        }
    }

    // Stretched at the physics rate, with the wheels.
    protected override void FixedUpdate()
    {
        for (var i = 0; i < _rest.Length; i++)
        {
            var (a, b) = (_first[i], _second[i]);
            if (a == null || b == null) continue;
            // A piece whose ends stood at one point has no length to stretch from: it keeps its own.
            if (!(_rest[i] > 1e-5f)) continue;
            var stretch = Vector3.Distance(a.Position, b.Position) / _rest[i];
            if (float.IsFinite(stretch)) a.LocalScale = new Vector3(1, 1, stretch);
        }
    }

    protected override void LateUpdate()
    {
        // Aim before attaching: the aiming uses the hubs where they were before this frame moves them.
        AimCorner(sus1A_BL, sus2A_BL, scale1A_BL, scale2A_BL, scale1B_BL, scale2B_BL, scale1C_BL, scale2C_BL, scale1D_BL, scale2D_BL);
        AimCorner(sus1A_BR, sus2A_BR, scale1A_BR, scale2A_BR, scale1B_BR, scale2B_BR, scale1C_BR, scale2C_BR, scale1D_BR, scale2D_BR);
        AimCorner(sus1A_FR, sus2A_FR, scale1A_FR, scale2A_FR, scale1B_FR, scale2B_FR, scale1C_FR, scale2C_FR, scale1D_FR, scale2D_FR);
        AimCorner(sus1A_FL, sus2A_FL, scale1A_FL, scale2A_FL, scale1B_FL, scale2B_FL, scale1C_FL, scale2C_FL, scale1D_FL, scale2D_FL);

        Attach(suspensionFL, wheelFL);
        Attach(suspensionFR, wheelFR);
        Attach(suspensionBL, wheelBL);
        Attach(suspensionBR, wheelBR);

        Steer(suspensionFL, wheelLook_FL);
        Steer(suspensionFR, wheelLook_FR);
    }

    private static void AimCorner(Transform? arm1, Transform? arm2, Transform? a1, Transform? a2, Transform? b1,
        Transform? b2, Transform? c1, Transform? c2, Transform? d1, Transform? d2)
    {
        Aim(arm1, arm2);
        Aim(a1, a2);
        Aim(b1, b2);
        Aim(c1, c2);
        Aim(d1, d2);
    }

    // Each end looks at the other with its own up as the hint, so that the part never rolls about its length.
    private static void Aim(Transform? first, Transform? second)
    {
        if (first == null || second == null) return;
        if (Vector3.DistanceSquared(first.Position, second.Position) < 1e-10f) return;
        first.LookAt(second.Position, first.Up);
        second.LookAt(first.Position, second.Up);
    }

    private static void Attach(Transform? hub, Transform? wheel)
    {
        if (hub != null && wheel != null) hub.Position = wheel.Position;
    }

    private void Steer(Transform? hub, Transform? target)
    {
        if (hub == null || target == null) return;
        var v = target.Position - hub.Position;
        var flat = new Vector3(v.X, 0, v.Z);
        // A target straight above or below gives no way to face: the hub keeps the rotation it has.
        if (flat.LengthSquared() < 1e-10f) return;
        wheelTran = flat;
        lastPos = MathUtil.LookRotation(-wheelTran, Vector3.UnitY);
        hub.Rotation = Quaternion.Slerp(hub.Rotation, lastPos, Math.Clamp(Time.DeltaTime * trunSpeed, 0f, 1f));
    }
}
