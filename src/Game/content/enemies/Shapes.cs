/*
 * Builds the enemy meshes in code from flat outlines, spheres, boxes and cylinders. The ship hulls
 * follow one path: Mirror turns the right half into a closed outline, Scaled sizes it, Extruded
 * gives it depth, Part adds colour and placement, and Mesh.Combine joins the parts under a name.
 * Rock instead displaces the vertices of a sphere, and Gem builds its facets triangle by triangle.
 * Ship noses point to -y, and plates and cockpits sit at negative z. No state is kept between
 * calls; only the palette is shared.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>Hull shapes of the enemy meshes: outlines extruded with a bevel, plus cockpits, plates and spikes.</summary>
internal static class Shapes
{
    private static readonly Color Hull = Color.White;
    private static readonly Color Plate = new(0.72f, 0.74f, 0.8f, 1f);
    private static readonly Color Glass = new(0.25f, 0.85f, 1f, 1f);
    private static readonly Color Dark = new(0.35f, 0.36f, 0.4f, 1f);

    /// <summary>
    /// Colours the given mesh itself and hands the same object back, so one mesh can't serve two
    /// parts of different colours.
    /// </summary>
    private static Mesh Colored(Mesh mesh, Color color)
    {
        mesh.SetColor(color);
        return mesh;
    }

    /// <summary>
    /// System.Numerics applies matrices from left to right, so the scale comes first and at is not
    /// stretched: the cockpit's 1.3 in y lengthens the sphere but leaves its position alone.
    /// </summary>
    private static (Mesh, Matrix4x4) Part(Mesh mesh, Color color, Vector3 at, Vector3? scale = null) =>
        (Colored(mesh, color), Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateTranslation(at));

    private static Mesh Extruded(Vector2[] outline, float depth, float bevel) => MeshFactory.Extrude(outline, depth, bevel);

    /// <summary>A mirrored outline from the right half's points, nose first (x ≥ 0, y from nose down to tail).</summary>
    private static Vector2[] Mirror(params float[] rightHalf)
    {
        // rightHalf is read as x, y pairs, so its length must be even; an odd count would read
        // past the end of the array.
        var half = new List<Vector2>();
        for (var i = 0; i < rightHalf.Length; i += 2) half.Add(new Vector2(rightHalf[i], rightHalf[i + 1]));
        var outline = new List<Vector2>(half);
        for (var i = half.Count - 1; i >= 0; i--)
        {
            // Points on the centre line are already in the outline, and adding them again would
            // double a vertex. Dart gives five points, two of them at x = 0, so its outline has 5
            // + 3 = 8. Walking back from tail to nose keeps the outline running one way round.
            if (MathF.Abs(half[i].X) < 1e-5f) continue;
            outline.Add(new Vector2(-half[i].X, half[i].Y));
        }
        return outline.ToArray();
    }

    /// <summary>
    /// Returns a new array, so one outline can be used at two sizes, as Beetle does for its shell
    /// and the plate on it. A single negative factor would reverse the way the outline runs.
    /// </summary>
    private static Vector2[] Scaled(Vector2[] outline, float sx, float sy)
    {
        var scaled = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) scaled[i] = new Vector2(outline[i].X * sx, outline[i].Y * sy);
        return scaled;
    }

    /// <summary>
    /// Callers scale y with the hull's length but pass a fixed size, so the cockpit does not grow
    /// with a larger hull. The same goes for the depths and bevels of the hulls.
    /// </summary>
    private static (Mesh, Matrix4x4) Cockpit(float y, float size) =>
        Part(MeshFactory.Sphere(size, 14, 8), Glass, new Vector3(0f, y, -0.08f), new Vector3(0.8f, 1.3f, 0.7f));

    /// <summary>
    /// notch pulls the middle of the tail forward. In outline units, 0.2 puts the centre point at
    /// 0.8 and its neighbours at 1 - 0.08 = 0.92, while 0 leaves the tail straight at 1.
    /// </summary>
    public static Mesh Dart(float halfWidth, float halfLength, float notch)
    {
        var outline = Scaled(Mirror(0f, -1f, 0.25f, 0.1f, 1f, 0.75f, 0.55f, 1f - notch * 0.4f, 0f, 1f - notch), halfWidth, halfLength);
        return Mesh.Combine("Dart",
            Part(Extruded(outline, 0.16f, 0.05f), Hull, Vector3.Zero),
            Cockpit(-0.05f * halfLength, 0.09f));
    }

    public static Mesh Arrow(float halfWidth, float halfLength)
    {
        var body = Scaled(Mirror(0f, -1f, 0.18f, -0.5f, 0.22f, 0.2f, 1f, 0.55f, 0.95f, 0.8f, 0.3f, 0.75f, 0.25f, 1f, 0f, 0.9f), halfWidth, halfLength);
        var spine = Scaled(Mirror(0f, -0.85f, 0.1f, -0.3f, 0.12f, 0.8f, 0f, 0.9f), halfWidth, halfLength);
        return Mesh.Combine("Arrow",
            Part(Extruded(body, 0.18f, 0.06f), Hull, Vector3.Zero),
            Part(Extruded(spine, 0.1f, 0.03f), Plate, new Vector3(0f, 0f, -0.1f)),
            Cockpit(-0.25f * halfLength, 0.1f));
    }

    public static Mesh Beetle(float halfWidth, float halfLength)
    {
        var shell = Scaled(Mirror(0f, -1f, 0.45f, -0.85f, 0.85f, -0.45f, 1f, 0.1f, 0.8f, 0.7f, 0.35f, 1f, 0f, 0.85f), halfWidth, halfLength);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            Part(Extruded(shell, 0.22f, 0.08f), Hull, Vector3.Zero),
            Part(Extruded(Scaled(shell, 0.55f, 0.6f), 0.1f, 0.03f), Plate, new Vector3(0f, 0.1f * halfLength, -0.12f)),
            Cockpit(-0.55f * halfLength, 0.08f),
        };
        // Mandibles.
        foreach (var side in new[] { -1f, 1f })
            parts.Add(Part(MeshFactory.Box(new Vector3(0.06f, 0.28f, 0.08f)), Dark, new Vector3(side * 0.22f * halfWidth * 2f, -halfLength * 1.05f, 0f)));
        return Mesh.Combine("Beetle", parts.ToArray());
    }

    public static Mesh Moth(float halfWidth, float halfLength)
    {
        var wings = Scaled(Mirror(0f, -0.6f, 0.3f, -1f, 1f, -0.55f, 0.9f, 0.35f, 0.45f, 1f, 0.15f, 0.6f, 0f, 0.75f), halfWidth, halfLength);
        var body = Scaled(Mirror(0f, -1f, 0.12f, -0.6f, 0.14f, 0.7f, 0f, 1f), halfWidth, halfLength);
        return Mesh.Combine("Moth",
            Part(Extruded(wings, 0.1f, 0.03f), Hull, Vector3.Zero),
            Part(Extruded(body, 0.22f, 0.07f), Plate, new Vector3(0f, 0f, -0.05f)),
            Cockpit(-0.6f * halfLength, 0.07f));
    }

    public static Mesh SideShooter(float halfWidth, float halfLength, bool mirrored)
    {
        // A hull with one heavy gun pod on the side it fires to (+x for the left-hand ship).
        var body = Scaled(Mirror(0f, -1f, 0.4f, -0.6f, 0.55f, 0.3f, 0.4f, 1f, 0f, 0.85f), halfWidth, halfLength);
        // The hull outline is symmetric, so only the gun and the block beside it change sides with
        // s.
        var s = mirrored ? -1f : 1f;
        return Mesh.Combine("SideShooter",
            Part(Extruded(body, 0.22f, 0.07f), Hull, Vector3.Zero),
            Part(MeshFactory.Cylinder(0.13f, 0.55f, 14), Dark, new Vector3(s * 0.62f * halfWidth, 0.05f, 0f),
                null),
            Part(MeshFactory.Box(new Vector3(0.35f, 0.22f, 0.16f)), Plate, new Vector3(s * 0.42f * halfWidth, 0.05f, 0f)),
            Cockpit(-0.4f * halfLength, 0.1f));
    }

    public static Mesh Gunship(float halfWidth, float halfLength)
    {
        var body = Scaled(Mirror(0f, -1f, 0.3f, -0.8f, 0.45f, -0.2f, 1f, 0.05f, 1f, 0.45f, 0.55f, 0.6f, 0.4f, 1f, 0f, 0.9f), halfWidth, halfLength);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            Part(Extruded(body, 0.26f, 0.08f), Hull, Vector3.Zero),
            Part(Extruded(Scaled(body, 0.45f, 0.7f), 0.12f, 0.04f), Plate, new Vector3(0f, 0.05f, -0.14f)),
            Cockpit(-0.55f * halfLength, 0.11f),
        };
        foreach (var side in new[] { -1f, 1f })
            parts.Add(Part(MeshFactory.Cylinder(0.07f, 0.45f, 10), Dark, new Vector3(side * 0.66f * halfWidth, -0.35f * halfLength, -0.02f)));
        return Mesh.Combine("Gunship", parts.ToArray());
    }

    public static Mesh Bomber(float halfWidth, float halfLength)
    {
        var body = Scaled(Mirror(0f, -1f, 0.5f, -0.75f, 0.6f, 0.6f, 1f, 0.8f, 0.9f, 1f, 0f, 0.92f), halfWidth, halfLength);
        return Mesh.Combine("Bomber",
            Part(Extruded(body, 0.2f, 0.06f), Hull, Vector3.Zero),
            Part(MeshFactory.Box(new Vector3(0.5f * halfWidth, 0.9f * halfLength, 0.08f)), Plate, new Vector3(0f, 0.1f * halfLength, -0.12f)),
            Cockpit(-0.72f * halfLength, 0.08f));
    }

    public static Mesh Swept(float halfWidth, float halfLength, float sweep)
    {
        // Front edge of the wing tip in outline units: sweep 0 puts it at 0.35 and sweep 0.5 at
        // 0.65, with the rear edge 0.18 further back. Above a sweep of about 0.78 the tips reach
        // back past the tail, which ends at 1.
        var tipY = 0.35f + sweep * 0.6f;
        var body = Scaled(Mirror(0f, -1f, 0.16f, -0.4f, 1f, tipY, 0.95f, tipY + 0.18f, 0.2f, 0.6f, 0.28f, 1f, 0f, 0.85f), halfWidth, halfLength);
        return Mesh.Combine("Swept",
            Part(Extruded(body, 0.14f, 0.045f), Hull, Vector3.Zero),
            Part(Extruded(Scaled(Mirror(0f, -0.9f, 0.12f, -0.3f, 0.14f, 0.8f, 0f, 0.9f), halfWidth, halfLength), 0.1f, 0.03f), Plate, new Vector3(0f, 0f, -0.09f)),
            Cockpit(-0.35f * halfLength, 0.08f));
    }

    public static Mesh Cruiser(float halfWidth, float halfLength, int variant)
    {
        // Half width of the wing's front shoulder: 0.65 for variant 0 and 0.95 for variant 3. From
        // variant 4 on it exceeds 1, and the hull becomes wider than halfWidth.
        var wing = 0.65f + 0.1f * variant;
        var body = Scaled(Mirror(0f, -1f, 0.25f, -0.85f, 0.4f, -0.45f, wing, -0.2f, 1f, 0.2f, 0.95f, 0.55f, 0.5f, 0.75f, 0.45f, 1f, 0f, 0.95f), halfWidth, halfLength);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            Part(Extruded(body, 0.34f, 0.1f), Hull, Vector3.Zero),
            Part(Extruded(Scaled(body, 0.5f, 0.78f), 0.16f, 0.05f), Plate, new Vector3(0f, 0.08f * halfLength, -0.18f)),
            Part(MeshFactory.Box(new Vector3(0.22f * halfWidth, 0.4f * halfLength, 0.12f)), Dark, new Vector3(0f, 0.2f * halfLength, -0.3f)),
            Cockpit(-0.62f * halfLength, 0.12f),
        };
        // Gun turrets along the wings; more of them on the heavier variants.
        var turrets = 2 + variant % 2;
        // turrets counts per side and depends on whether variant is odd: 0 and 2 get two per side,
        // 1 and 3 get three. They stand at 0.35, 0.57 and 0.79 of the half width, each 0.15 nearer
        // the tail than the one before.
        for (var i = 0; i < turrets; i++)
        {
            var x = (0.35f + 0.22f * i) * halfWidth;
            foreach (var side in new[] { -1f, 1f })
                parts.Add(Part(MeshFactory.Cylinder(0.08f, 0.1f, 12), Dark, new Vector3(side * x, -0.1f * halfLength + 0.15f * i, -0.2f),
                    new Vector3(1f, 1f, 1f)));
        }
        return Mesh.Combine("Cruiser", parts.ToArray());
    }

    public static Mesh Star(float outer, float inner, int points)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            // Tips and notches take turns, so a star of 5 has 10 vertices, 36 degrees apart.
            // Starting at -90 degrees points the first tip to -y.
            var a = -MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Mesh.Combine("Star",
            Part(Extruded(outline, 0.2f, 0.07f), Hull, Vector3.Zero),
            Part(MeshFactory.Sphere(inner * 0.8f, 14, 8), Dark, new Vector3(0f, 0f, -0.05f), new Vector3(1f, 1f, 0.6f)),
            Part(MeshFactory.Sphere(inner * 0.35f, 10, 6), Glass, new Vector3(0f, 0f, -0.13f)));
    }

    public static Mesh Rock(float radius, string seed)
    {
        var sphere = MeshFactory.Sphere(radius, 18, 12);
        // FNV-1a over the UTF-16 units of seed, relying on the product to wrap at 32 bits.
        // string.GetHashCode would not do, since .NET varies it between processes and the rock
        // would change shape.
        var hash = 2166136261u;
        foreach (var c in seed)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        var vertices = (Vector3[])sphere.Vertices.Clone();
        for (var i = 0; i < vertices.Length; i++)
        {
            // radius must not be 0, or the direction becomes NaN. The seed only shifts two phases,
            // by hash % 7 and hash % 5, so there are at most 35 different rocks of one radius.
            var n = Vector3.Normalize(vertices[i]);
            // Low-frequency lumps plus a few craters, stable per id; seam vertices share their direction, so they stay joined.
            var lump = 0.16f * MathF.Sin(n.X * 3.1f + hash % 7) * MathF.Cos(n.Y * 2.7f + hash % 5) + 0.08f * MathF.Sin(n.Z * 5.3f + n.X * 2f);
            // One dent in a fixed direction, whatever the seed. It begins about 32 degrees from
            // its middle, where the cosine passes 0.85, and is 0.15 * 1.2 = 0.18 of the radius
            // deep at the middle. Lumps stay within ±0.24, so the factor below can't fall under
            // 0.58 and the surface never reaches the centre.
            var crater = MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(new Vector3(0.4f, -0.3f, -0.86f))) - 0.85f) * -1.2f;
            vertices[i] = n * radius * (1f + lump + crater);
        }
        var mesh = new Mesh("Rock", vertices, sphere.Normals, sphere.Uvs, sphere.Triangles);
        // The normals taken from the sphere no longer fit the moved vertices.
        mesh.RecalculateNormals();
        mesh.SetColor(Color.White);
        return mesh;
    }

    /// <summary>
    /// The dark bands are slightly larger than the hull in x and z, 1.7 against 1.6 and 1.05
    /// against 1, so they stand out instead of sharing its faces.
    /// </summary>
    public static Mesh Cargo(float half)
    {
        return Mesh.Combine("Cargo",
            Part(MeshFactory.Box(new Vector3(half * 1.6f, half * 1.2f, half)), Hull, Vector3.Zero),
            Part(MeshFactory.Box(new Vector3(half * 1.7f, half * 0.16f, half * 1.05f)), Dark, new Vector3(0f, half * 0.38f, 0f)),
            Part(MeshFactory.Box(new Vector3(half * 1.7f, half * 0.16f, half * 1.05f)), Dark, new Vector3(0f, -half * 0.38f, 0f)),
            Part(MeshFactory.Box(new Vector3(half * 0.5f, half * 0.5f, half * 0.2f)), Glass, new Vector3(0f, 0f, -half * 0.5f)));
    }

    public static Mesh Gem(float size)
    {
        // A cut gem standing on its point: a flat table, a six-facet crown and a longer pavilion. Neighbouring
        // facets are shaded apart, so the stone glints as it turns.
        const int sides = 6;
        // One builder per shade, since a colour is set on a whole mesh. The keys are the exact
        // literals passed to Facet, six in all, so facets of one shade meet in the same builder.
        var shades = new SortedDictionary<float, MeshBuilder>();
        float tableY = size * 0.62f, tableR = size * 0.52f, girdleY = size * 0.18f, tipY = -size * 1.15f;
        Vector3 Ring(float r, float y, int i)
        {
            var a = (i + 0.5f) * MathF.PI * 2f / sides;
            return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        void Facet(Vector3 p, Vector3 q, Vector3 r, float shade)
        {
            if (!shades.TryGetValue(shade, out var b)) shades[shade] = b = new MeshBuilder();
            // The stone is convex around the origin: wind every facet to face away from it.
            var normal = Vector3.Normalize(Vector3.Cross(r - p, q - p));
            // Callers may give the corners in either order: swapping q and r turns an inward facet
            // round. p + q + r is three times the facet's centre, which is enough for the sign.
            // This needs the origin inside the stone, so tableY must stay above 0 and tipY below.
            // Corners are not shared between facets, which keeps each one flat.
            if (Vector3.Dot(normal, p + q + r) < 0f) (q, r, normal) = (r, q, -normal);
            b.Triangle(b.Vertex(p, normal, Vector2.Zero), b.Vertex(q, normal, Vector2.Zero), b.Vertex(r, normal, Vector2.Zero));
        }
        var top = new Vector3(0f, tableY, 0f);
        var tip = new Vector3(0f, tipY, 0f);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var odd = i % 2 == 1;
            Vector3 t0 = Ring(tableR, tableY, i), t1 = Ring(tableR, tableY, j), g0 = Ring(size, girdleY, i), g1 = Ring(size, girdleY, j);
            Facet(top, t1, t0, 1f);
            Facet(t0, t1, g1, odd ? 1f : 0.82f);
            Facet(t0, g1, g0, odd ? 0.9f : 0.74f);
            Facet(g0, g1, tip, odd ? 0.62f : 0.46f);
        }
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var (shade, b) in shades) parts.Add((Colored(b.Build("Gem facets"), new Color(shade, shade, shade, 1f)), Matrix4x4.Identity));
        return Mesh.Combine("Gem", parts.ToArray());
    }

    public static Mesh Chevrons(float size)
    {
        // On the centre line the chevron is 0.4 thick, from -0.45 to -0.05, and the two copies are
        // 0.55 apart, which leaves a gap of 0.15 * size.
        var chevron = new[] { new Vector2(0f, -0.45f), new Vector2(0.8f, 0.25f), new Vector2(0.55f, 0.45f), new Vector2(0f, -0.05f), new Vector2(-0.55f, 0.45f), new Vector2(-0.8f, 0.25f) };
        var s = Scaled(chevron, size, size);
        return Mesh.Combine("Chevrons",
            Part(Extruded(s, 0.1f, 0.03f), Hull, new Vector3(0f, -0.2f * size, 0f)),
            Part(Extruded(s, 0.1f, 0.03f), Hull, new Vector3(0f, 0.35f * size, 0f)));
    }

    public static Mesh Hexagon(float size)
    {
        var outline = new Vector2[6];
        // Corners start on the x axis and come every 60 degrees, so flat sides face up and down.
        for (var i = 0; i < 6; i++) outline[i] = new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f)) * size;
        return Mesh.Combine("Hexagon",
            Part(Extruded(outline, 0.1f, 0.035f), Hull, Vector3.Zero),
            Part(Extruded(Scaled(outline, 0.55f, 0.55f), 0.1f, 0.03f), Glass, new Vector3(0f, 0f, -0.05f)));
    }

    public static Mesh Bolt(float size)
    {
        var outline = new[] { new Vector2(0.15f, 1f), new Vector2(-0.45f, -0.05f), new Vector2(-0.02f, -0.05f), new Vector2(-0.2f, -1f), new Vector2(0.45f, 0.15f), new Vector2(0.05f, 0.15f) };
        return Extrude(Scaled(outline, size * 0.8f, size), "Bolt");
    }

    public static Mesh Cross(float size)
    {
        var t = 0.32f;
        var outline = new[]
        {
            new Vector2(-t, -1f), new Vector2(t, -1f), new Vector2(t, -t), new Vector2(1f, -t), new Vector2(1f, t), new Vector2(t, t),
            new Vector2(t, 1f), new Vector2(-t, 1f), new Vector2(-t, t), new Vector2(-1f, t), new Vector2(-1f, -t), new Vector2(-t, -t),
        };
        return Extrude(Scaled(outline, size, size), "Cross");
    }

    /// <summary>
    /// Finishes a shape made of a single outline: with nothing to combine, the name and colour are
    /// set on the mesh directly.
    /// </summary>
    private static Mesh Extrude(Vector2[] outline, string name)
    {
        var mesh = Extruded(outline, 0.12f, 0.04f);
        mesh.Name = name;
        mesh.SetColor(Color.White);
        return mesh;
    }
}
