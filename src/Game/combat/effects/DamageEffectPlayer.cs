using Zephrane.Engine;
using Zephrane.Engine.Tweening;

namespace Drom.Enemy;

/// <summary>
/// The hit flash of one mesh renderer: "_Damage" jumps to 0.8 and fades to 0 over 0.15 s. The sequence is
/// built once and replayed, so a hit allocates nothing.
/// </summary>
public sealed class DamageEffectPlayer
{
    public const float MaxValue = 0.8f;
    public const float OutTime = 0.15f;

    public static readonly int DamageProp = ShaderProperty.Damage;

    private readonly MaterialPropertyBlock _propertyBlock = new();
    private readonly MeshRenderer _meshRenderer;
    private readonly Sequence _effectSequence;
    private float _value;

    public DamageEffectPlayer(MeshRenderer meshRenderer)
    {
        _meshRenderer = meshRenderer ?? throw new ArgumentNullException(nameof(meshRenderer));
        _effectSequence = Tween.Sequence()
            .AppendCallback(() => Write(MaxValue))
            .Append(Tween.To(() => _value, Write, 0f, OutTime).SetEase(Ease.InOutQuad))
            .SetAutoKill(false);
        _effectSequence.Pause();
    }

    public float Value => _value;

    public void Play() => _effectSequence.Restart();

    private void Write(float value)
    {
        _value = value;
        if (!_meshRenderer.IsAlive()) return;
        _meshRenderer.GetPropertyBlock(_propertyBlock);
        _propertyBlock.SetFloat(DamageProp, value);
        _meshRenderer.SetPropertyBlock(_propertyBlock);
    }
}
