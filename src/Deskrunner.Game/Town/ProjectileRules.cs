using Deskrunner.Game.State;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Town;

/// <summary>
/// What a projectile of the town does to what it strikes, before its launcher's own handling (explosion, removal):
/// an enemy loses 100 hit points and, when the player fired, counts a hit; the player's car or robot takes one step
/// of damage.
/// </summary>
public static class ProjectileRules
{
    public const int EnemyDamage = 100;

    /// <summary>The contact rule the town's launchers are given.</summary>
    public static readonly Action<Projectile, GameObject> Contact = Touched;

    private static void Touched(Projectile projectile, GameObject o)
    {
        var log = o.Scene.Engine.Log;
        log.Write("coolide:", o.Name);
        if (o.Tag == NavMeshEnemyScript.Tag)
        {
            o.GetComponent<DamageReceiver>()?.ApplyDamage(EnemyDamage);
            // Only the player's shots score: an enemy's stray shot into another is no hit of the player's.
            if (projectile.Shooter is { Tag: "Player" }) o.GetComponent<NavMeshEnemyScript>()?.Hit();
        }
        if (o.Tag == "Player")
        {
            log.Write("Hit name", o.Name);
            if (o.Name == ObjectNames.PlayerCar)
            {
                log.Write("Going to Tank Damage");
                o.GetComponent<PlayerCarScript>()?.DoDamage();
            }
            else if (o.Name == ObjectNames.Robot)
            {
                log.Write("Going to Robot Damage");
                o.GetComponent<PlayerRobotScript>()?.DoDamage();
            }
        }
    }
}
