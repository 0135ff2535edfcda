using System.Numerics;

namespace Zephrane.Engine.Tests.World;

public class MaterialTests
{
    [Fact]
    public void Values_come_from_the_renderer_block_then_the_material_then_the_globals()
    {
        using var world = new WorldTestScene();
        var material = new Material { BaseColor = Color.Red };
        material.SetFloat("_Damage", 0.25f);
        ShaderGlobals.SetFloat("_Damage", 0.75f);
        ShaderGlobals.SetColor("PrimaryColor", Color.Green);
        var renderer = world.Scene.CreateObject("Ship").Add<MeshRenderer>(r => r.Material = material);

        Assert.Equal(0.25f, ShaderValueLookup.GetFloat(material, renderer.PropertyBlock, ShaderProperty.Damage, 0f));
        renderer.SetFloat("_Damage", 1f);
        Assert.Equal(1f, ShaderValueLookup.GetFloat(material, renderer.PropertyBlock, ShaderProperty.Damage, 0f));
        Assert.Equal(0.25f, material.GetFloat("_Damage"));
        Assert.Equal(Color.Green, ShaderValueLookup.GetColor(material, renderer.PropertyBlock, ShaderProperty.ToId("PrimaryColor"), Color.Black));
        Assert.Equal(3f, ShaderValueLookup.GetFloat(null, null, ShaderProperty.ToId("_Unset"), 3f));
    }

    [Fact]
    public void Property_blocks_are_copied_in_and_out()
    {
        using var world = new WorldTestScene();
        var renderer = world.Scene.CreateObject("Backdrop").Add<MeshRenderer>(r => r.Material = new Material());
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Opacity", 0.5f);
        renderer.SetPropertyBlock(block);
        block.SetFloat("_Opacity", 0.1f);
        Assert.True(renderer.IsTransparent);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(0.5f, read.GetFloat("_Opacity"));
        renderer.SetPropertyBlock(null);
        Assert.Null(renderer.PropertyBlock);
        Assert.False(renderer.IsTransparent);
    }

    [Fact]
    public void The_main_texture_offset_is_the_offset_value_and_travels_with_copies()
    {
        var material = new Material();
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
        material.MainTextureOffset = new Vector2(0.25f, -1.5f);
        Assert.Equal(new Vector4(0.25f, -1.5f, 0f, 0f), material.GetVector("_MainTex_Offset"));
        Assert.Equal(new Vector2(0.25f, -1.5f), new Material(material).MainTextureOffset);

        var block = new MaterialPropertyBlock();
        block.SetVector("_MainTex_Offset", new Vector4(0.5f, 0f, 0f, 0f));
        Assert.Equal(new Vector4(0.5f, 0f, 0f, 0f), ShaderValueLookup.GetVector(material, block, ShaderProperty.MainTextureOffset, Vector4.Zero));
    }

    [Fact]
    public void Material_copies_are_independent_and_blend_modes_mark_transparency()
    {
        var source = new Material("Hull") { EmissionColor = Color.Blue, Blend = BlendMode.Additive };
        source.SetVector("_GridSelectedPosition", new Vector4(1, 2, 3, 0));
        var copy = new Material(source);
        copy.EmissionColor = Color.Red;
        Assert.Equal(Color.Blue, source.EmissionColor);
        Assert.Equal(new Vector4(1, 2, 3, 0), copy.GetVector("_GridSelectedPosition"));
        Assert.Equal(BlendMode.Additive, copy.Blend);
        Assert.Equal(ShaderProperty.ToId("_Damage"), ShaderProperty.Damage);
        Assert.Equal("_Damage", ShaderProperty.NameOf(ShaderProperty.Damage));
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(15f, 0.5f)]
    [InlineData(20f, 0f)]
    [InlineData(40f, 0f)]
    public void Linear_fog_fades_between_start_and_end(float distance, float factor)
    {
        using var world = new WorldTestScene();
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 20f;
        Assert.Equal(factor, RenderSettings.FogFactor(distance), 4);
        RenderSettings.Fog = false;
        Assert.Equal(1f, RenderSettings.FogFactor(distance));
    }

    [Fact]
    public void Line_points_follow_the_object_unless_in_world_space()
    {
        using var world = new WorldTestScene();
        var line = world.Scene.CreateObject("Link").Add<LineRenderer>();
        line.Transform.Position = new Vector3(10, 0, 0);
        line.SetPositions([Vector3.Zero, Vector3.UnitY]);
        Assert.Equal(Vector3.UnitY, line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 1, 0), line.GetWorldPosition(1));
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }
}
