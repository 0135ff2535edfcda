using System.Numerics;
using Drom.Config;
using Drom.Main;
using Newtonsoft.Json.Linq;
using Xunit;
using Zephrane.Engine;

namespace Game.Tests.Content;

public class ShipAndEquipmentArtTests
{
    private static List<string> PackagedShipIds()
    {
        var root = JObject.Parse(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        return root["ships"]!["playerShips"]!.Select(s => (string)s["id"]!).ToList();
    }

    // The hull's footprint in the shadow picture: which of its pixels are covered.
    private static bool[] Footprint(string shipId) =>
        Opaque(ShipPictures.Shadow(shipId).Image, 64).ToArray();

    private static IEnumerable<bool> Opaque(PixelImage image, byte alpha)
    {
        for (var i = 3; i < image.Pixels.Length; i += 4) yield return image.Pixels[i] > alpha;
    }

    private static float Overlap(bool[] a, bool[] b)
    {
        var both = a.Zip(b).Count(x => x.First && x.Second);
        var either = a.Zip(b).Count(x => x.First || x.Second);
        return either == 0 ? 1f : both / (float)either;
    }

    [Fact]
    public void Each_hull_family_of_the_fleet_has_a_silhouette_of_its_own()
    {
        var ids = PackagedShipIds();
        var firsts = ids.Where(id => id.EndsWith("_1", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, firsts.Count);
        Assert.Equal(5, firsts.Select(id => ShipPictures.LookOf(id).Kind).Distinct().Count());
        var prints = firsts.ToDictionary(id => id, Footprint);
        foreach (var a in firsts)
        foreach (var b in firsts.Where(b => string.CompareOrdinal(a, b) < 0))
            Assert.True(Overlap(prints[a], prints[b]) < 0.8f, $"{a} and {b} share {Overlap(prints[a], prints[b]):P0} of their outline");
    }

    [Fact]
    public void Ships_within_a_family_differ_in_outline_engines_fins_or_plates()
    {
        foreach (var family in PackagedShipIds().GroupBy(id => ShipPictures.LookOf(id).Kind))
        {
            var looks = family.Select(id => (Id: id, Look: ShipPictures.LookOf(id))).ToList();
            var traits = looks.Select(l => (l.Look.EngineXs().Length, l.Look.Fins().Count, l.Look.Plates().Count, MathF.Round(l.Look.Span, 2))).ToList();
            Assert.Equal(traits.Count, traits.Distinct().Count());
            var prints = looks.Select(l => Footprint(l.Id)).ToList();
            for (var i = 0; i < prints.Count; i++)
            for (var j = i + 1; j < prints.Count; j++)
                Assert.True(Overlap(prints[i], prints[j]) < 0.97f, $"{looks[i].Id} and {looks[j].Id} draw one outline");
        }
    }

    [Fact]
    public void Every_ship_model_extrudes_its_outlines_and_details()
    {
        // Concave wings, fins and plates must all make meshes (an outline the extruder refuses throws here).
        foreach (var id in PackagedShipIds().Append("ship_9"))
        {
            var look = ShipPictures.LookOf(id);
            foreach (var outline in new[] { look.BodyOutline(), look.WingOutline() }.Concat(look.Fins()).Concat(look.Plates()))
                Assert.True(MeshFactory.Extrude(outline, 0.1f, 0.02f).VertexCount > 0, id);
            // The details sit on the ship: every plate inside the hull, every engine under the tail.
            var hull = look.HullField();
            foreach (var plate in look.Plates())
                Assert.All(plate, c => Assert.True(hull(c) < 0.02f, $"{id}: plate corner {c} off the hull"));
            Assert.All(look.EngineXs(), x => Assert.True(hull(new Vector2(x, -look.Length + 0.03f)) < 0f, $"{id}: engine at {x} off the tail"));
        }
    }

    [Fact]
    public void Weapon_and_module_icons_are_filled_tiles_in_their_tier_colour()
    {
        var items = EquipmentIcons.LoadShipped()!;
        var content = DefaultAssetContent.Build();
        EquipmentIcons.AddTo(content, items);
        var tiered = items.WeaponItems!.WeaponItems!.Select(w => (w.BaseId, w.Tier, content.WeaponIcons))
            .Concat(items.ModuleItems!.ShipBonusModuleItems!.Select(m => (m.BaseId, m.Tier, content.ModuleIcons)))
            .Concat(items.ModuleItems!.WeaponBonusModuleItems!.Select(m => (m.BaseId, m.Tier, content.ModuleIcons)));
        foreach (var (id, tier, icons) in tiered)
        {
            var image = icons.Single(i => i.Id == id).Sprite!.Image;
            // Filled: most of the picture is opaque, not a thin line on a clear ground.
            Assert.True(Opaque(image, 230).Count(o => o) > image.Width * image.Height * 0.7f, id);
            // The tile's rim is drawn in the tier's colour, nearer to it than to any other tier's.
            var rim = image.GetPixel(image.Width / 2, 6);
            var nearest = Enumerable.Range(1, 4).OrderBy(t => Distance(Hue(EquipmentIcons.TierColor(t)), Hue(rim))).First();
            Assert.True(nearest == Math.Clamp(tier, 1, 4), $"{id}: tier {tier} drawn as tier {nearest}");
        }
    }

    [Fact]
    public void Weapon_icons_draw_a_solid_weapon_not_a_thin_glyph()
    {
        var items = EquipmentIcons.LoadShipped()!;
        var content = DefaultAssetContent.Build();
        EquipmentIcons.AddTo(content, items);
        foreach (var weapon in items.WeaponItems!.WeaponItems!)
        {
            var image = content.WeaponIcons.Single(i => i.Id == weapon.BaseId).Sprite!.Image;
            var tier = EquipmentIcons.TierColor(weapon.Tier);
            var bright = MathF.Max(tier.R, MathF.Max(tier.G, tier.B)) * 0.9f;
            // The weapon is the part filled bright in the tier's colour; the tile around it is dark.
            var mask = new bool[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                mask[y * image.Width + x] = c.A > 0.9f && MathF.Max(c.R, MathF.Max(c.G, c.B)) >= bright;
            }
            var share = mask.Count(m => m) / (float)mask.Length;
            Assert.True(share > 0.15f, $"{weapon.BaseId}: the weapon fills only {share:P0} of its icon");
        }
    }

    private static float Hue(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        // The steel grey of the first tier has almost no hue: it counts as its own place on the circle.
        if (d < 0.15f * max) return -1f;
        var h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2f + (c.B - c.R) / d : 4f + (c.R - c.G) / d;
        return (h / 6f + 1f) % 1f;
    }

    private static float Distance(float a, float b)
    {
        if (a < 0f || b < 0f) return a < 0f && b < 0f ? 0f : 1f;
        var d = MathF.Abs(a - b);
        return MathF.Min(d, 1f - d);
    }
}
