using System.Numerics;
using Vellmar.Visuals;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Foundation;

public class MaterialUtilityTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.SetFrameTimes(0.25f);
        host.LoadScene("Look", _ => { });
        return host;
    }

    private static SceneObject Rendered(Material shared)
    {
        var obj = SceneObject.Create("Thing");
        obj.Add<MeshRenderer>(r => r.Material = shared);
        return obj;
    }

    [Theory]
    [InlineData(AnimationType.Loop, 5f, 0.5f, 1f)]
    [InlineData(AnimationType.Ping, 3f, 0.5f, 3f)]
    [InlineData(AnimationType.Ping, 4f, 0f, 0f)]
    [InlineData(AnimationType.Ping, 7f, 0.5f, 3f)]
    [InlineData(AnimationType.Ping, 1f, 0.5f, 1f)]
    [InlineData(AnimationType.Once, 4f, 1f, 4f)]
    [InlineData(AnimationType.Once, 40f, 1f, 40f)]
    public void FactorFollowsTheAnimationType(AnimationType type, float seconds, float factor, float timerAfter)
    {
        using var host = Start();
        var pulse = Rendered(new Material()).Add<MaterialPulsing>(p => { p.Duration = 2f; p.TypeOfAnimation = type; });
        pulse.CurrentTimer = seconds;
        Assert.Equal(factor, pulse.GetFactor(123f), 5);
        Assert.Equal(timerAfter, pulse.CurrentTimer, 5);
    }

    [Fact]
    public void AnUnknownTypeFails()
    {
        using var host = Start();
        var pulse = Rendered(new Material()).Add<MaterialPulsing>(p => p.TypeOfAnimation = (AnimationType)7);
        Assert.Throws<ArgumentOutOfRangeException>(() => pulse.GetFactor(0f));
    }

    [Fact]
    public void PulsingWorksOnAPrivateCopyClampsAndHoldsWhilePaused()
    {
        using var host = Start();
        var shared = new Material("Shared");
        var obj = Rendered(shared);
        var pulse = obj.Add<MaterialPulsing>(p =>
        {
            p.Duration = 1f;
            p.TypeOfAnimation = AnimationType.Once;
            p.Curve = new LinearCurve((0f, 0f), (1f, 2f)); // overshoots 1
            p.Value = "_Glow";
            p.StartValue = Color.Black;
            p.EndValue = Color.White;
        });
        Assert.NotSame(shared, pulse.TheMaterial);
        Assert.Same(pulse.TheMaterial, obj.GetComponent<MeshRenderer>()!.Material);

        host.RunFrames(3); // timers 0, 0.25, 0.5 used: factor 1 at 0.5 already (curve doubled)
        Assert.Equal(Color.White, pulse.TheMaterial!.GetColor("_Glow"));
        Assert.False(shared.HasFloat("_Glow"));

        GameTime.TimeScale = 0f;
        try
        {
            var timer = pulse.CurrentTimer;
            host.RunFrames(4);
            Assert.Equal(timer, pulse.CurrentTimer);
        }
        finally
        {
            GameTime.TimeScale = 1f;
        }
    }

    [Fact]
    public void TextureOffsetScalesTheFactor()
    {
        using var host = Start();
        var offset = Rendered(new Material()).Add<MaterialTextureOffset>(o => { o.Duration = 1f; o.Speed = new Vector2(2f, -4f); });
        host.RunFrames(3); // the third frame evaluates at timer 0.5
        Assert.Equal(new Vector2(1f, -2f), offset.TheMaterial!.MainTextureOffset); // the offset the world pass draws with
    }

    [Fact]
    public void StartRandomStartsInsideTheFirstPass()
    {
        using var host = Start();
        var pulse = Rendered(new Material()).Add<MaterialPulsing>(p => { p.Duration = 3f; p.StartRandom = true; });
        Assert.InRange(pulse.CurrentTimer, 0f, 3f);
    }

    [Fact]
    public void LabelLinksFollowTheOtherLabel()
    {
        using var host = Start();
        var source = SceneObject.Create("Source").Add<Label>(l => { l.Text = "Hello"; l.FontSize = 31f; });
        var me = SceneObject.Create("Me").AddComponent<Label>();
        me.Owner.Add<LabelSizeDependency>(d => d.Other = source);
        me.Owner.Add<MirrorText>(m => m.Mirror = source);
        host.RunFrame();
        Assert.Equal(("Hello", 31f), (me.Text, me.FontSize));
        source.Text = "Bye";
        host.RunFrame();
        Assert.Equal("Bye", me.Text);
    }

    [Fact]
    public void APropertyBlockScopeWritesBackOnDispose()
    {
        using var host = Start();
        var renderer = SceneObject.Create("R").AddComponent<MeshRenderer>();
        var first = new MaterialPropertyBlock();
        first.SetFloat("_A", 1f);
        renderer.SetPropertyBlock(first);
        using (var scope = new MaterialPropertyBlockScope(renderer))
        {
            Assert.Equal(1f, scope.Block.GetFloat("_A"));
            scope.Block.SetFloat("_B", 2f);
        }
        var back = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(back);
        Assert.Equal((1f, 2f), (back.GetFloat("_A"), back.GetFloat("_B")));
    }
}
