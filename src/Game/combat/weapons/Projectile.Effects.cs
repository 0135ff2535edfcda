using System.Numerics;
using Zephrane.Engine;

namespace Drom.Weapons;

public partial class Projectile
{
    private partial void PlayParticleEffect(string id, Transform origin, Vector3? position)
    {
    }

    private partial void PlaySoundEvent(string id)
    {
    }
}
