/*
 * Builds a splash screen in a 540 by 960 layout where y grows downwards. Build creates the scene
 * objects from back to front, with SortOrder deciding what covers what, and AddIntro then gives a
 * timeline and a full-screen button to Splashscreen. The sky, glow and planet pictures are
 * computed pixel by pixel in the Paint methods, partly from Noise. After that the small behaviours
 * at the end move the stars, ship, flame and skip label each frame from GameTime.
 */
using System.Numerics;
using Drom.Splash;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The first screen for now: deep space, a planet's rim, a drifting starfield, the ship and the title.</summary>
internal static class SplashScene
{
    /// <summary>
    /// Layout units, not pixels. SplashStarfield repeats 540 and 960 as literals, so a change here
    /// must be made there too.
    /// </summary>
    private const float Width = 540f;
    private const float Height = 960f;
    private const float IntroSeconds = 3f;

    public static void Build(Scene scene)
    {
        var background = scene.CreateObject("Background");
        background.Transform.LocalPosition = new Vector3(Width / 2f, Height / 2f, 0f);
        background.Add<ScreenSprite>(s =>
        {
            // Painted at half the layout size and stretched, so one pixel covers 2 by 2 units and
            // only a quarter of the pixels need computing.
            s.Sprite = new Sprite(PaintSky(270, 480));
            s.Size = new Vector2(Width, Height);
            s.SortOrder = -100;
        });

        // One white sprite serves the stars, the title halo and the engine glow; each user gives
        // it a colour through Tint.
        var glow = new Sprite(PaintGlow(64, 64));
        var stars = scene.CreateObject("Stars");
        // SplashStarfield reads Glow while creating its stars in OnCreate, so a sprite assigned
        // later would not reach them.
        stars.Add<SplashStarfield>(f => f.Glow = glow);

        var planet = scene.CreateObject("Planet");
        // The centre lies below the screen at y = 1210. With a size of 900 and a disc filling 0.9
        // of it, the radius is 405, so the planet's top edge shows at about y = 805.
        planet.Transform.LocalPosition = new Vector3(Width * 0.62f, Height + 250f, 0f);
        planet.Add<ScreenSprite>(s =>
        {
            s.Sprite = new Sprite(PaintPlanet(320));
            s.Size = new Vector2(900f, 900f);
            s.SortOrder = -50;
        });

        BuildShip(scene, glow);

        var halo = scene.CreateObject("TitleHalo");
        halo.Transform.LocalPosition = new Vector3(Width / 2f, 250f, 0f);
        halo.Add<ScreenSprite>(s =>
        {
            s.Sprite = glow;
            s.Size = new Vector2(520f, 150f);
            s.Tint = new Color(0.35f, 0.75f, 1f, 0.28f);
            s.SortOrder = 10;
        });

        var title = scene.CreateObject("Title");
        title.Transform.LocalPosition = new Vector3(Width / 2f, 250f, 0f);
        title.Add<ScreenText>(t =>
        {
            t.Text = "ZEPHRANE";
            t.FontSize = 72f;
            t.Bold = true;
            t.LetterSpacing = 6f;
            t.Color = Color.FromHex("#EAF6FF");
            t.SortOrder = 20;
        });

        var rule = scene.CreateObject("Rule");
        rule.Transform.LocalPosition = new Vector3(Width / 2f, 302f, 0f);
        rule.Add<ScreenShape>(s =>
        {
            s.Kind = ScreenShapeKind.Line;
            s.Points = new[] { new Vector2(-150f, 0f), new Vector2(150f, 0f) };
            s.LineWidth = 2f;
            s.Fill = new Color(0.45f, 0.85f, 1f, 0.7f);
            s.SortOrder = 20;
        });

        var subtitle = scene.CreateObject("Subtitle");
        subtitle.Transform.LocalPosition = new Vector3(Width / 2f, 336f, 0f);
        subtitle.Add<ScreenText>(t =>
        {
            t.Text = UiText.Translate("game_tagline");
            t.FontSize = 26f;
            t.LetterSpacing = 1.5f;
            t.Color = Color.FromHex("#A9BEE6");
            t.SortOrder = 20;
        });

        // The badge width below allows 12 units per character plus 40 of padding; its 20 and 2
        // repeat the label's FontSize and LetterSpacing and must follow them. Up to 15 characters
        // the minimum of 230 applies, while 16 give 232.
        var skipText = UiText.Translate("intro_tap_to_skip");
        // Wide enough for the longer translations too (about half the font size per character, plus the spacing).
        var badgeWidth = MathF.Max(230f, skipText.Length * (0.5f * 20f + 2f) + 40f);
        var badge = scene.CreateObject("Status");
        badge.Transform.LocalPosition = new Vector3(Width / 2f, 872f, 0f);
        badge.Add<ScreenShape>(s =>
        {
            s.Kind = ScreenShapeKind.RoundedRectangle;
            s.Size = new Vector2(badgeWidth, 46f);
            // Half the height of 46, which makes the ends full semicircles.
            s.CornerRadius = 23f;
            s.Fill = new Color(0.02f, 0.04f, 0.1f, 0.6f);
            s.Outline = new Color(0.45f, 0.85f, 1f, 0.55f);
            s.OutlineWidth = 1.5f;
            s.SortOrder = 30;
        });
        // As a child of the badge without an offset of its own, the label stays centred on it.
        var status = SceneObject.Create("Label", badge);
        status.Add<ScreenText>(t =>
        {
            t.Text = skipText;
            t.FontSize = 20f;
            t.LetterSpacing = 2f;
            t.Color = Color.FromHex("#D6E6FF");
            t.SortOrder = 31;
        });
        // SplashPulse looks up the ScreenText on its own object, so it belongs on the label, not
        // on the badge.
        status.Add<SplashPulse>();

        AddIntro(scene);
    }

    /// <summary>The intro timeline and a screen-wide button that skips it.</summary>
    private static void AddIntro(Scene scene)
    {
        var intro = scene.CreateObject("Intro");
        var timeline = intro.Add<TimelinePlayer>(t => t.Duration = IntroSeconds);
        var ui = UiNode.ScreenCanvas(scene, "SkipCanvas");
        // Assigned inside the callback on the next line, which has to run before Splashscreen
        // takes the button.
        Button skip = null!;
        ui.Add("Skip", b => { b.Fill().Image(Color.Clear); skip = b.Object.AddComponent<Button>(); });
        intro.Add<Splashscreen>(s => { s.PlayableDirector = timeline; s.AbortButton = skip; });
    }

    /// <summary>
    /// Every part is a child of Ship, placed around its centre with the nose at negative y, so the
    /// ship's scale, sway and tilt carry them all. Sort orders 0 to 4 stack glow, flame, wings,
    /// hull and cockpit.
    /// </summary>
    private static void BuildShip(Scene scene, Sprite glow)
    {
        var ship = scene.CreateObject("Ship");
        ship.Transform.LocalPosition = new Vector3(Width / 2f, 600f, 0f);
        ship.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        ship.Add<SplashShip>();

        var engineGlow = SceneObject.Create("EngineGlow", ship);
        engineGlow.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        engineGlow.Add<ScreenSprite>(s =>
        {
            s.Sprite = glow;
            s.Size = new Vector2(34f, 60f);
            s.Tint = new Color(1f, 0.55f, 0.2f, 0.85f);
            s.SortOrder = 0;
        });

        var flame = SceneObject.Create("Flame", ship);
        // The origin sits on the hull's tail edge at y = 32 and the flame's base is at its local y
        // = 0, so when SplashFlame scales y only the tip moves and the base stays attached.
        flame.Transform.LocalPosition = new Vector3(0f, 32f, 0f);
        flame.Add<ScreenShape>(s =>
        {
            s.Kind = ScreenShapeKind.Polygon;
            s.Points = new[] { new Vector2(-5f, 0f), new Vector2(5f, 0f), new Vector2(0f, 20f) };
            s.Fill = new Color(1f, 0.85f, 0.45f);
            s.SortOrder = 1;
        });
        flame.Add<SplashFlame>();

        var wingColor = Color.FromHex("#6F7FAE");
        var edge = new Color(0.55f, 0.9f, 1f, 0.9f);
        // Multiplying x by side mirrors one outline: 42 becomes -42 for the left wing.
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = SceneObject.Create(side < 0 ? "LeftWing" : "RightWing", ship);
            wing.Add<ScreenShape>(s =>
            {
                s.Kind = ScreenShapeKind.Polygon;
                s.Points = new[]
                {
                    new Vector2(8f * side, -6f), new Vector2(42f * side, 18f), new Vector2(42f * side, 27f), new Vector2(10f * side, 21f),
                };
                s.Fill = wingColor;
                s.Outline = edge;
                s.OutlineWidth = 1f;
                s.SortOrder = 2;
            });
        }

        var hull = SceneObject.Create("Hull", ship);
        hull.Add<ScreenShape>(s =>
        {
            s.Kind = ScreenShapeKind.Polygon;
            s.Points = new[]
            {
                new Vector2(0f, -46f), new Vector2(9f, -22f), new Vector2(11f, 20f), new Vector2(6f, 32f),
                new Vector2(-6f, 32f), new Vector2(-11f, 20f), new Vector2(-9f, -22f),
            };
            s.Fill = Color.FromHex("#C9D4EA");
            s.Outline = edge;
            s.OutlineWidth = 1f;
            s.SortOrder = 3;
        });

        var cockpit = SceneObject.Create("Cockpit", ship);
        cockpit.Add<ScreenShape>(s =>
        {
            s.Kind = ScreenShapeKind.Polygon;
            s.Points = new[] { new Vector2(0f, -32f), new Vector2(4.5f, -19f), new Vector2(0f, -9f), new Vector2(-4.5f, -19f) };
            s.Fill = Color.FromHex("#3FD2FF");
            s.SortOrder = 4;
        });
    }

    /// <summary>Night sky: a vertical gradient with two faint nebulae and a dust of dim stars.</summary>
    internal static PixelImage PaintSky(int width, int height)
    {
        var top = Color.FromHex("#03040C");
        var middle = Color.FromHex("#0B1030");
        var bottom = Color.FromHex("#1A1240");
        var violet = Color.FromHex("#6A2C8C");
        var teal = Color.FromHex("#1C6E8C");
        var image = new PixelImage(width, height, "SplashSky").Paint((u, v) =>
        {
            // Both halves reach the middle colour at v = 0.55, so the gradient has no seam there.
            var c = v < 0.55f ? Color.Lerp(top, middle, v / 0.55f) : Color.Lerp(middle, bottom, (v - 0.55f) / 0.45f);
            var cloud = Noise.Fbm(u * 3.2f, v * 5.4f, 11);
            // Smooth keeps only the denser noise, and Falloff confines it to a patch around (0.25,
            // 0.38) that fades out at 0.55 in u and v. The second cloud works alike with its own
            // seed and centre.
            var a = Smooth(0.45f, 0.85f, cloud) * Falloff(u - 0.25f, v - 0.38f, 0.55f);
            var b = Smooth(0.5f, 0.9f, Noise.Fbm(u * 4f + 7f, v * 6f, 23)) * Falloff(u - 0.8f, v - 0.7f, 0.5f);
            c = Color.Lerp(c, violet, a * 0.55f);
            c = Color.Lerp(c, teal, b * 0.45f);
            return c;
        });
        // The fixed seed repeats the same star pattern; adding or reordering the draws in the loop
        // rearranges it.
        var random = new Random(1207);
        for (var i = 0; i < 260; i++)
        {
            var x = random.Next(width);
            var y = random.Next(height);
            var brightness = 0.25f + 0.5f * (float)random.NextDouble();
            // Blends the sky pixel 25 to 75 percent towards pale blue, so the stars keep some of
            // the nebula colour behind them.
            var star = Color.Lerp(image.GetPixel(x, y), new Color(0.85f, 0.9f, 1f), brightness);
            image.SetPixel(x, y, star);
        }
        image.MarkChanged();
        return image;
    }

    /// <summary>A round white glow fading to transparent, tinted by whoever draws it.</summary>
    internal static PixelImage PaintGlow(int width, int height) =>
        new PixelImage(width, height, "SplashGlow").Paint((u, v) =>
        {
            var dx = u - 0.5f;
            var dy = v - 0.5f;
            // Doubled so that d is 1 at the middle of each side. The corners reach about 1.41, and
            // the clamp turns them into 0 before Pow, which would give NaN for a negative base.
            var d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
            var a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2.2f);
            return new Color(1f, 1f, 1f, a);
        });

    /// <summary>A banded gas planet lit from the upper left, with an atmosphere rim.</summary>
    private static PixelImage PaintPlanet(int size)
    {
        // Negative y points up here because v grows downwards, and positive z faces the viewer.
        // Unit length makes the dot product below a plain cosine.
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.75f, 0.45f));
        var deep = Color.FromHex("#1B2A6B");
        var band = Color.FromHex("#3E6FB8");
        var pale = Color.FromHex("#8FC7E8");
        var rim = new Color(0.45f, 0.8f, 1f);
        return new PixelImage(size, size, "SplashPlanet").Paint((u, v) =>
        {
            var x = u * 2f - 1f;
            var y = v * 2f - 1f;
            var r2 = x * x + y * y;
            var core = 0.9f;
            var r = MathF.Sqrt(r2);
            if (r > core)
            {
                // Atmosphere: a thin glow just outside the disc.
                var t = Math.Clamp(1f - (r - core) / (1f - core), 0f, 1f);
                // At r = 0.95, t is 0.5 and the alpha about 0.07; from r = 1 outwards it is 0, so
                // the square's corners stay transparent.
                return rim.WithAlpha(MathF.Pow(t, 3f) * 0.55f);
            }
            var nx = x / core;
            var ny = y / core;
            // Height of a unit sphere above this pixel, which completes the surface normal: 1 at
            // the centre, 0 at the edge. Max guards the root against a slightly negative value
            // from rounding.
            var nz = MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny));
            var lit = Math.Clamp(Vector3.Dot(new Vector3(nx, ny, nz), light), 0f, 1f);
            // Bands follow the latitude ny, and the noise shifts their phase by up to 3 radians so
            // they waver instead of running straight.
            var stripes = 0.5f + 0.5f * MathF.Sin(ny * 9f + Noise.Fbm(nx * 2.5f, ny * 7f, 5) * 3f);
            var surface = Color.Lerp(deep, band, stripes);
            surface = Color.Lerp(surface, pale, Smooth(0.7f, 1f, stripes) * 0.5f);
            // Leaves 8 percent brightness on the night side.
            var shade = 0.08f + 0.92f * lit;
            var c = surface * shade;
            // Near 0 over most of the disc and rising steeply to 1 at its edge, where the rim
            // colour takes 18 percent on the dark side and up to 60 percent on the lit side.
            var edge = MathF.Pow(1f - nz, 3f);
            c = Color.Lerp(c, rim, edge * 0.6f * (0.3f + 0.7f * lit));
            return c.WithAlpha(1f);
        });
    }

    /// <summary>
    /// Eased step from 0 to 1 with flat ends; from and to must differ. Smooth(0.45, 0.85, 0.55) has
    /// t = 0.25 and gives about 0.16.
    /// </summary>
    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Linear cone: 1 at the centre, 0.5 at half the radius, 0 from the radius outwards.
    /// </summary>
    private static float Falloff(float dx, float dy, float radius) =>
        Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / radius, 0f, 1f);

    /// <summary>Deterministic value noise for the painted images.</summary>
    private static class Noise
    {
        /// <summary>
        /// Sums four octaves, each about twice as fine and half as strong. The amplitudes add up to
        /// 0.9375, so the division brings the result back to 0 to 1; another octave count needs
        /// another divisor.
        /// </summary>
        public static float Fbm(float x, float y, int seed)
        {
            var sum = 0f;
            var amplitude = 0.5f;
            for (var octave = 0; octave < 4; octave++)
            {
                sum += amplitude * Value(x, y, seed + octave * 101);
                x *= 2.03f;
                y *= 2.03f;
                amplitude *= 0.5f;
            }
            return sum / 0.9375f;
        }

        private static float Value(float x, float y, int seed)
        {
            // Floor, unlike a bare cast, also picks the right cell below zero: -0.2 gives cell -1
            // and fraction 0.8.
            var ix = (int)MathF.Floor(x);
            var iy = (int)MathF.Floor(y);
            var fx = x - ix;
            var fy = y - iy;
            // Easing flattens the slope at cell borders, which would otherwise show as creases.
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            var a = Hash(ix, iy, seed);
            var b = Hash(ix + 1, iy, seed);
            var c = Hash(ix, iy + 1, seed);
            var d = Hash(ix + 1, iy + 1, seed);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        private static float Hash(int x, int y, int seed)
        {
            // The products are meant to wrap around. The low 24 bits divided by their maximum give
            // a value from 0 to 1, the same for the same cell and seed.
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / 16777215f;
            }
        }
    }
}

/// <summary>Bright stars drifting down the screen at three depths, twinkling.</summary>
internal sealed class SplashStarfield : Behaviour
{
    /// <summary>
    /// Alpha holds the undimmed value, since OnUpdate overwrites the one in the sprite's tint.
    /// </summary>
    private readonly List<(SceneObject Star, ScreenSprite Sprite, float Speed, float Phase, float Alpha)> _stars = new();

    public Sprite? Glow { get; set; }

    protected override void OnCreate()
    {
        var random = new Random(42);
        var tints = new[] { new Color(0.75f, 0.85f, 1f), new Color(1f, 0.92f, 0.8f), new Color(0.7f, 1f, 0.95f) };
        for (var i = 0; i < 48; i++)
        {
            // Cycles through three layers of 16 stars; nearer ones are larger, brighter and
            // faster.
            var depth = i % 3;
            var star = SceneObject.Create("Star", Owner);
            star.Transform.LocalPosition = new Vector3((float)random.NextDouble() * 540f, (float)random.NextDouble() * 960f, 0f);
            var size = depth switch { 0 => 6f, 1 => 10f, _ => 16f } * (0.8f + 0.4f * (float)random.NextDouble());
            var alpha = depth switch { 0 => 0.45f, 1 => 0.7f, _ => 0.95f };
            var sprite = star.Add<ScreenSprite>(s =>
            {
                s.Sprite = Glow;
                s.Size = new Vector2(size, size);
                s.Tint = tints[random.Next(tints.Length)].WithAlpha(alpha);
                // Gives -90 to -88, in front of the sky at -100 and behind the planet at -50.
                s.SortOrder = -90 + depth;
            });
            _stars.Add((star, sprite, 12f + depth * 18f, (float)random.NextDouble() * MathF.Tau, alpha));
        }
    }

    protected override void OnUpdate()
    {
        var dt = GameTime.DeltaTime;
        var time = GameTime.Time;
        foreach (var (star, sprite, speed, phase, alpha) in _stars)
        {
            var p = star.Transform.LocalPosition;
            p.Y += speed * dt;
            // Wraps 10 units beyond either edge, out of sight because the largest star is 19.2
            // wide. Subtracting keeps the overshoot: 973 becomes -7.
            if (p.Y > 970f) p.Y -= 980f;
            star.Transform.LocalPosition = p;
            // Swings between 0.5 and 1; the random phase keeps the stars from blinking together.
            var twinkle = 0.75f + 0.25f * MathF.Sin(time * 2.3f + phase);
            sprite.Tint = sprite.Tint.WithAlpha(alpha * twinkle);
        }
    }
}

/// <summary>The ship floats gently above the planet.</summary>
internal sealed class SplashShip : Behaviour
{
    /// <summary>
    /// Resting position, read once in OnStart. OnUpdate offsets from it rather than from the
    /// current position, so the sway cannot accumulate, and later outside moves are overwritten.
    /// </summary>
    private Vector3 _home;

    protected override void OnStart() => _home = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        var t = GameTime.Time;
        Transform.LocalPosition = _home + new Vector3(MathF.Sin(t * 0.7f) * 6f, MathF.Sin(t * 1.3f) * 8f, 0f);
        // Shares the 0.7 rate of the sideways sway, so the ship leans in step with it.
        Transform.LocalRotationZ = MathF.Sin(t * 0.7f) * 2.5f;
    }
}

/// <summary>The engine flame flickers.</summary>
internal sealed class SplashFlame : Behaviour
{
    protected override void OnUpdate()
    {
        var t = GameTime.Time;
        // Stays between 0.6 and 1.1, so the 20 unit flame measures 12 to 22 and never flips over.
        var flicker = 0.85f + 0.15f * MathF.Sin(t * 31f) + 0.1f * MathF.Sin(t * 17f);
        Transform.LocalScale = new Vector3(1f, flicker, 1f);
    }
}

/// <summary>Fades a text in and out slowly.</summary>
internal sealed class SplashPulse : Behaviour
{
    private ScreenText? _text;
    /// <summary>
    /// Supplies red, green and blue for each frame; a text colour set after OnStart is overwritten.
    /// </summary>
    private Color _color;

    protected override void OnStart()
    {
        _text = GetComponent<ScreenText>();
        if (_text is not null) _color = _text.Color;
    }

    protected override void OnUpdate()
    {
        if (_text is null) return;
        // Alpha runs from 0.1 to 1 about every 2.6 seconds, so the text never vanishes completely.
        _text.Color = _color.WithAlpha(0.55f + 0.45f * MathF.Sin(GameTime.Time * 2.4f));
    }
}
