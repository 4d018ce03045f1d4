/*
 * Holds GLSL source as strings, in two groups that link by matching variable names and types. The
 * three lit vertex shaders differ in where the pose and surface come from (per instance, per draw,
 * or baked into the vertices), but they write the same outputs, so one fragment shader can light
 * them all. Metal and glow travel in fragSurface as x and y rather than as fragment uniforms,
 * which lets a merged mesh vary them by vertex. A negative fragTexCoord.x marks a surface with no
 * face to emboss. The shadow pair stands apart and passes only a texture coordinate. Renaming or
 * retyping a shared output means changing both sides of the link.
 */
namespace CoinPusher.Desktop.Window;

/// <summary>The GLSL 330 shaders: per-pixel lighting with a metal look, and a glyph embossed on coin faces.</summary>
internal static class Shaders
{
    /// <summary>
    /// Places a vertex with instanceTransform first and mvp second, so mvp must hold only view and
    /// projection here; a model matrix in it would be applied on top of the instance's. Colour,
    /// metal and glow are uniforms, so all instances of one draw share them and a differing piece
    /// needs a draw of its own. The normal shortcut needs perpendicular axes (no shear) and no zero
    /// scale. With scale (2, 1, 1) and normal (1, 1, 0), dividing by (4, 1, 1) gives (0.25, 1, 0),
    /// and multiplying by the matrix gives (0.5, 1, 0), just what the inverse-transpose yields
    /// before normalizing.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 baseColor;
        uniform float metallic;
        uniform float emissive;
        out vec4 fragColor;
        out vec2 fragSurface;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragTangent;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The transform is a rotation times a scale: dividing by the squared axis
            // lengths gives the inverse-transpose without inverting per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / s2));
            fragTangent = normalize(m * vec3(1.0, 0.0, 0.0));
            fragColor = baseColor;
            fragSurface = vec2(metallic, emissive);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Draws one shape per call with its pose in uniforms. Unlike the instanced version, mvp is
    /// applied to the raw vertex, so it must already include the model matrix. matModel serves the
    /// lighting alone: it gives the world position that view direction, point lights and contact
    /// shade are measured from, so it must describe the same pose as mvp or the shape is lit as if
    /// it stood elsewhere. The normal goes through matNormal with w = 0, which drops any
    /// translation, and that matrix has to carry the inverse-transpose for unevenly scaled shapes
    /// to shade correctly.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        uniform float metallic;
        uniform float emissive;
        out vec4 fragColor;
        out vec2 fragSurface;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragTangent;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTangent = normalize(mat3(matModel) * vec3(1.0, 0.0, 0.0));
            fragColor = baseColor;
            fragSurface = vec2(metallic, emissive);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The merged cabinet: world-space vertices that carry their own colour, and metal and glow in the second texture coordinate.</summary>
    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fragSurface;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragTangent;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vec2(-1.0);
            fragNormal = vertexNormal;
            fragTangent = abs(vertexNormal.x) < 0.9 ? vec3(1.0, 0.0, 0.0) : vec3(0.0, 0.0, 1.0);
            fragColor = vertexColor;
            fragSurface = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Embosses the glyph first, since its tilted normal and mixed colour feed all the lighting
    /// after it. Screen derivatives are taken before uv is mirrored or turned, and must get the
    /// same changes as uv, or the relief would tilt the wrong way. coverage returns 0 outside 0..1,
    /// which keeps neighbours in the glyph texture out. pointCount above 4 is cut to 4; a point
    /// light at half its range gives 0.25. Contact shade comes before glow, so glow is not dimmed:
    /// with contact 1, a pixel at floorY is halved. The shoulder runs last: 0.8 stays, 1.0 becomes
    /// about 0.89.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragSurface;
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragTangent;
        uniform sampler2D texture0;
        uniform float flash;
        uniform vec4 glyphColor;
        uniform vec4 glyphRect;
        uniform float hasGlyph;
        uniform float glyphUpright;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform float contact;
        uniform float floorY;
        uniform float glints;
        out vec4 finalColor;

        float coverage(vec2 uv)
        {
            if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return 0.0;
            return texture(texture0, glyphRect.xy + uv * glyphRect.zw).r;
        }

        float hash12(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        // The room the metal reflects: a warm ceiling with two bright strip lights, red lanterns
        // around the horizon and a dark lacquered floor. Cheap enough to run per pixel.
        vec3 room(vec3 r)
        {
            float up = clamp(r.y * 0.5 + 0.5, 0.0, 1.0);
            vec3 c = mix(vec3(0.16, 0.03, 0.02), vec3(0.95, 0.72, 0.45), smoothstep(0.35, 0.95, up));
            c += vec3(1.6, 1.4, 1.1) * pow(max(0.0, 1.0 - abs(r.y - 0.72) * 9.0), 3.0) * smoothstep(0.2, 0.6, abs(r.z) + 0.3);
            c += vec3(1.3, 1.15, 0.9) * pow(max(0.0, 1.0 - length(r.xz - vec2(-0.35, 0.0)) * 2.2), 4.0) * step(0.0, r.y);
            float band = exp(-pow((r.y - 0.12) * 7.0, 2.0));
            float lanterns = pow(0.5 + 0.5 * sin(atan(r.z, r.x) * 6.0), 6.0);
            c += vec3(1.1, 0.18, 0.08) * band * lanterns;
            return c;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 base = fragColor.rgb;
            float metallic = fragSurface.x;
            float emissive = fragSurface.y;
            float glyph = 0.0;
            if (!gl_FrontFacing) n = -n;
            vec2 uv = fragTexCoord;
            vec2 ux = vec2(0.0), uy = vec2(0.0);
            vec3 px = vec3(0.0), py = vec3(0.0);
            // Derivatives in uniform flow only (every pixel of a draw takes the same branch).
            if (hasGlyph > 0.5)
            {
                ux = dFdx(uv);
                uy = dFdy(uv);
                px = dFdx(fragPosition);
                py = dFdy(fragPosition);
            }
            if (hasGlyph > 0.5 && uv.x >= 0.0)
            {
                // A face seen from either side, at any turn, reads the right way: where the face's
                // texture runs mirrored on the screen, it is read from its other edge.
                if (ux.x * uy.y - ux.y * uy.x > 0.0)
                {
                    uv.x = 1.0 - uv.x;
                    ux.x = -ux.x;
                    uy.x = -uy.x;
                }
                // A target that floats before the player shows its character upright, whichever
                // way it is turned; a coin on the board lies as it fell.
                if (glyphUpright > 0.5 && dot(uy, uy) > 0.0)
                {
                    vec2 w = normalize(uy);
                    mat2 turn = mat2(vec2(0.0, -1.0), vec2(1.0, 0.0)) * transpose(mat2(w, vec2(-w.y, w.x)));
                    uv = turn * (uv - 0.5) + 0.5;
                    ux = turn * ux;
                    uy = turn * uy;
                }
                // The face's directions of u and v in the world, from the same derivatives.
                vec3 p2 = cross(py, n), p1 = cross(n, px);
                vec3 tu = p2 * ux.x + p1 * uy.x;
                vec3 tv = p2 * ux.y + p1 * uy.y;
                float inv = inversesqrt(max(max(dot(tu, tu), dot(tv, tv)), 1e-12));
                tu *= inv;
                tv *= inv;
                // The glyph is struck into the face: a crisp edge, and the normal tilted along it.
                float c = coverage(uv);
                float a = smoothstep(0.3, 0.7, c);
                float e = 1.0 / 256.0;
                float gx = coverage(uv + vec2(e, 0.0)) - coverage(uv - vec2(e, 0.0));
                float gy = coverage(uv + vec2(0.0, e)) - coverage(uv - vec2(0.0, e));
                n = normalize(n - 0.7 * (gx * tu + gy * tv));
                base = mix(base, glyphColor.rgb, a * glyphColor.a);
                glyph = a;
            }
            vec3 v = normalize(viewPos - fragPosition);
            vec3 l = normalize(-lightDir);
            vec3 h = normalize(l + v);
            float nv = max(dot(n, v), 0.0);
            float diff = max(dot(n, l), 0.0);
            // Polished metal: tight highlights; the glyph's matte field a little softer.
            float shininess = mix(24.0, 140.0, metallic * (1.0 - 0.5 * glyph));
            float spec = pow(max(dot(n, h), 0.0), shininess) * (diff > 0.0 ? 1.0 : 0.0) * (shininess + 8.0) / 48.0;
            vec3 f0 = mix(vec3(0.04), base, metallic);
            vec3 fres = f0 + (vec3(1.0) - f0) * pow(1.0 - nv, 5.0) * (0.25 + 0.5 * metallic);
            vec3 diffuseColor = base * (1.0 - 0.8 * metallic);
            vec3 color = diffuseColor * (ambientColor + lightColor * diff) + fres * lightColor * spec;
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                vec3 pl = d / max(dist, 1e-4);
                vec3 ph = normalize(pl + v);
                color += fall * fall * pointColor[i] * (diffuseColor * max(dot(n, pl), 0.0) + fres * pow(max(dot(n, ph), 0.0), shininess) * (shininess + 8.0) / 48.0);
            }
            // Reflection of the room, strongest on bare metal and at grazing angles.
            vec3 r = reflect(-v, n);
            vec3 env = room(r);
            color += env * fres * mix(0.12, 0.95, metallic);
            // Glints: tiny facets of polished metal catch the key light as the piece turns. On a coin's
            // face they are fixed to the face, so they travel and twinkle with the coin.
            // (Only where the mirror direction is near the light: a jittered facet tilts it at most so far.)
            if (glints > 0.5 && metallic > 0.5 && dot(r, l) > 0.55)
            {
                vec2 cellAt = fragTexCoord.x >= 0.0 ? fragTexCoord * 18.0 : fragPosition.xz * 9.0 + fragPosition.y * 5.0;
                vec2 cell = floor(cellAt);
                float h = hash12(cell);
                vec3 jitter = fract(h * vec3(13.17, 71.31, 37.73)) - 0.5;
                vec3 fn = normalize(n + jitter * 0.55);
                float g = pow(max(dot(reflect(-v, fn), l), 0.0), 220.0) * step(0.8, h);
                float inCell = 1.0 - smoothstep(0.15, 0.42, length(fract(cellAt) - 0.5));
                color += lightColor * g * inCell * 2.2 * (metallic - 0.5) * (1.0 - glyph);
            }
            // Contact shadow: pieces low on the board sit in the shade of the pile around them.
            color *= 1.0 - contact * (1.0 - smoothstep(floorY, floorY + 0.45, fragPosition.y)) * 0.5;
            color += base * emissive;
            color = mix(color, vec3(1.0), clamp(flash, 0.0, 1.0) * 0.75);
            // Soft shoulder: highlights bloom to white-gold instead of clipping flat.
            color = color / (1.0 + max(vec3(0.0), color - 0.8) * 0.6);
            finalColor = vec4(color, fragColor.a);
        }
        """;

    /// <summary>The soft shade a coin casts on what it lies on: an instanced square under it, dark in the middle.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Puts the whole shape of the shade into alpha over a constant dark colour, so it shows as a
    /// soft shadow only when drawn with alpha blending. The distance d is 0 at the centre of the
    /// square and 1 at the middle of an edge. Alpha stays at full strength up to d = 0.45, falls to
    /// half at 0.725 (for example at texture coordinate 0.8625, 0.5) and reaches 0 at 1. The
    /// corners, at about 1.41, are therefore clear and the square reads as a disc. This relies on
    /// the mesh's texture coordinates running from 0 to 1 across the square.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord - 0.5) * 2.0;
            float a = strength * (1.0 - smoothstep(0.45, 1.0, d));
            finalColor = vec4(0.06, 0.01, 0.0, a);
        }
        """;
}
