/*
 * Supplies the GLSL text for two vertex and fragment pairs, one for instanced meshes and one for
 * geometry already in world space. In each pair the vertex stage's outputs are matched by name and
 * type to the fragment stage's inputs, so a renamed or retyped varying must change on both sides.
 * The lit pair applies the instance matrix and then mvp, and hands the material values on as flat,
 * so they are not interpolated across a triangle. Its instance matrix fills attribute locations 6
 * to 9, which is why the next input starts at 10. Both fragment stages compute fog from the
 * distance between cameraPos and the world position with the same formula, so a change to one must
 * be repeated in the other for meshes and sprites to fade alike.
 */
namespace Zephrane.Engine.Raylib;

/// <summary>GLSL 330 sources of the world pass (core profile, fine on software GL).</summary>
internal static class WorldShaders
{
    // Every mesh is drawn instanced: per instance its world matrix and material values (see WorldLayer.Instance).
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 6) in mat4 instanceWorld;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceEmission;
        layout(location = 12) in vec4 instanceRim;
        layout(location = 13) in vec4 instanceDamageColor;
        layout(location = 14) in vec4 instanceParams;
        layout(location = 15) in vec4 instanceTexOffset;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        flat out vec4 emission;
        flat out vec4 rimColor;
        flat out vec4 damageColor;
        flat out float opacity;
        flat out float damage;
        flat out float rimPower;
        flat out float specular;
        flat out vec2 texOffset;
        flat out vec2 cellOrigin;
        void main()
        {
            vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceWorld))) * vertexNormal);
            emission = instanceEmission;
            rimColor = instanceRim;
            damageColor = instanceDamageColor;
            opacity = instanceParams.x;
            damage = instanceParams.y;
            rimPower = instanceParams.z;
            specular = instanceParams.w;
            texOffset = instanceTexOffset.xy;
            cellOrigin = instanceTexOffset.zw;
            gl_Position = mvp * world;
        }
        """;

    // shading: 0 lit, 1 unlit, 2 rim only. The world is drawn with +x right, +y up looking along +z,
    // which turns outward faces clockwise on screen: GL calls them back faces, hence the flipped test.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        flat in vec4 emission;
        flat in vec4 rimColor;
        flat in vec4 damageColor;
        flat in float opacity;
        flat in float damage;
        flat in float rimPower;
        flat in float specular;
        flat in vec2 texOffset;
        flat in vec2 cellOrigin;
        uniform sampler2D texture0;
        // xy: the texture's cell in its page; zw: half a texel of the texture.
        uniform vec4 cell;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec4 lightRim;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform int shading;
        uniform int additive;
        uniform int fog;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            // Textures clamp at their edges; only a scrolled one wraps, so unscrolled edges never bleed.
            vec2 uv = texOffset == vec2(0.0) ? fragTexCoord : fract(fragTexCoord + texOffset);
            // Clamped to the texel centres, as a texture of its own with clamped edges samples.
            uv = cellOrigin + clamp(uv, cell.zw, 1.0 - cell.zw) * cell.xy;
            vec4 base = texture(texture0, uv) * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 toEye = cameraPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-5);
            float facing = clamp(dot(n, v), 0.0, 1.0);
            float rim = pow(1.0 - facing, max(rimPower, 0.01));
            vec3 color;
            float alpha = base.a * opacity;
            if (shading == 1) {
                color = base.rgb;
            } else if (shading == 2) {
                color = rimColor.rgb;
                alpha = rim * rimColor.a * base.a * opacity;
            } else {
                vec3 l = -lightDir;
                float diffuse = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), 48.0) * specular * step(0.0, dot(n, l));
                color = base.rgb * (ambient + lightColor * diffuse) + lightColor * shine;
                color += rimColor.rgb * rimColor.a * rim + lightRim.rgb * lightRim.a * rim;
            }
            color += emission.rgb;
            color = mix(color, damageColor.rgb, clamp(damage, 0.0, 1.0) * damageColor.a);
            if (fogColor.a > 0.5 && fog == 1) {
                float f = fogRange.y > fogRange.x ? clamp((fogRange.y - dist) / (fogRange.y - fogRange.x), 0.0, 1.0) : (dist < fogRange.x ? 1.0 : 0.0);
                color = additive == 1 ? color * f : mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    // Sprites, lines and particles: vertices arrive in world space through the batch.
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog applies only when fogColor.a exceeds 0.5; that alpha is a switch and does not scale the
    /// fog's strength. The factor f is the share of the fragment's own colour that remains: with
    /// fogRange (10, 30), a distance of 15 gives (30 - 15) / 20 = 0.75, and 30 or more gives 0. If
    /// the range is empty or reversed, f becomes a hard cut at fogRange.x, which avoids dividing by
    /// zero. Additive draws are dimmed towards black, because mixing in the fog colour would add it
    /// to what is already behind them. Alpha is left as sampled and tinted in either case.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 cameraPos;
        uniform int additive;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (fogColor.a > 0.5) {
                float dist = length(cameraPos - fragPosition);
                float f = fogRange.y > fogRange.x ? clamp((fogRange.y - dist) / (fogRange.y - fogRange.x), 0.0, 1.0) : (dist < fogRange.x ? 1.0 : 0.0);
                c.rgb = additive == 1 ? c.rgb * f : mix(fogColor.rgb, c.rgb, f);
            }
            finalColor = c;
        }
        """;
}
