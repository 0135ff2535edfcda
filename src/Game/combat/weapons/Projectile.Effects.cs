/*
 * Plays the flashes and sounds that Projectile asks for when it is armed and when it hits. A flash
 * goes through EffectTemplate, which keeps the two configured effects, and is then placed,
 * activated and played. Empty ids and missing effects are skipped quietly.
 */
using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Weapons;

public partial class Projectile
{
    // Resolved once per copy: the catalogue's look-up walks a list, too slow for every shot.
    private PlayOnceParticleEffect? _shootEffect;
    private PlayOnceParticleEffect? _impactEffect;
    /// <summary>
    /// Set by the first look-up, whatever it found, so flash ids must be assigned before then;
    /// later changes do not refresh the kept effects.
    /// </summary>
    private bool _effectsResolved;

    private partial void PlayParticleEffect(string id, Transform origin, Vector3? position)
    {
        if (string.IsNullOrEmpty(id)) return;
        var template = EffectTemplate(id);
        if (template is null) return;
        var effect = template.Get<PlayOnceParticleEffect>(false);
        if (effect is null) return;
        var t = effect.Transform;
        // A shoot flash follows its origin. An impact flash passes the shot's own transform and is
        // not attached to it, since the shot may be freed right after.
        if (!ReferenceEquals(origin, Transform)) effect.Owner.SetParent(origin.Owner, true);
        // Placed after parenting and before activation, so the effect first shows where it
        // belongs.
        t.Position = position ?? origin.Position;
        t.Rotation = Transform.Rotation;
        effect.Owner.SetActive(true);
        effect.Play();
    }

    private partial void PlaySoundEvent(string id)
    {
        // PlaySound comes from the latest arming.
        if (string.IsNullOrEmpty(id) || !PlaySound) return;
        AudioEventPlayer.Current.PlayOneShot(id, Owner, 99, true);
    }

    private PlayOnceParticleEffect? EffectTemplate(string id)
    {
        if (!_effectsResolved)
        {
            _effectsResolved = true;
            var catalogue = AssetManager.Instance;
            if (catalogue is not null)
            {
                if (_flashOnShootID.Length > 0) _shootEffect = catalogue.GetPlayOnceParticleEffectTemplate(_flashOnShootID);
                if (_flashOnImpactID.Length > 0) _impactEffect = catalogue.GetPlayOnceParticleEffectTemplate(_flashOnImpactID);
            }
        }
        if (ReferenceEquals(id, _flashOnShootID) || id == _flashOnShootID) return _shootEffect;
        if (ReferenceEquals(id, _flashOnImpactID) || id == _flashOnImpactID) return _impactEffect;
        // Ids other than the two configured ones are looked up on each call.
        return AssetManager.Instance?.GetPlayOnceParticleEffectTemplate(id);
    }
}
