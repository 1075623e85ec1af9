namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>The GLSL 330 programs of the 3D view.</summary>
internal static class ShaderSources
{
    /// <summary>Attribute location of the per-instance world matrix (four columns).</summary>
    public const uint InstanceLocation = 8;

    /// <summary>
    /// Lighting is worked out per vertex (a directional light is constant across flat faces, and
    /// software rendering pays for every instruction per pixel); the pixel only looks up the shadow.
    /// The vertex hands over the part the shadow cannot touch (ambient, emission, rim) and the part
    /// it dims (direct light and highlight).
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform float uNormalOffset;
        uniform vec3 uLightDir;     // the way the light travels
        uniform vec3 uLightColor;
        uniform float uAmbient;
        uniform vec3 uCameraPos;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uGloss;
        uniform int uUnlit;

        out vec3 vShadowPos;
        out vec3 vSteady;
        out vec3 vShaded;
        out float vAlpha;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Normals go through the inverse transpose; for rotation times axis scale that is the
            // matrix itself with each column divided by its squared length.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-12))));
            vec4 base = uColor * vertexColor;
            vAlpha = base.a;
            gl_Position = uViewProj * world;
            if (uUnlit != 0)
            {
                vSteady = base.rgb + uEmission;
                vShaded = vec3(0.0);
                vShadowPos = vec3(2.0);
                return;
            }
            vec3 l = -uLightDir;
            vec3 v = normalize(uCameraPos - world.xyz);
            float ndl = max(dot(n, l), 0.0);
            // Ambient from a warm sky above and a darker bounce below, so shapes read in the shade too.
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = uAmbient * mix(vec3(0.86, 0.84, 0.86), vec3(1.06, 1.02, 0.98), sky);
            float r = 1.0 - max(dot(n, v), 0.0);
            float rim = r * r * r * 0.08;
            vSteady = base.rgb * ambient + uEmission + rim;
            vec3 h = normalize(l + v);
            float shininess = mix(12.0, 90.0, uGloss);
            float specular = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * uGloss * 0.55 : 0.0;
            vShaded = base.rgb * (1.0 - uAmbient) * uLightColor * ndl + uLightColor * specular;
            // Push the lookup along the normal (more where the light grazes) so surfaces do not shadow themselves.
            float grazing = 1.0 - abs(dot(n, uLightDir));
            // The light's projection is orthographic: no division needed.
            vShadowPos = (uLightViewProj * vec4(world.xyz + n * uNormalOffset * (0.3 + grazing), 1.0)).xyz;
        }
        """;

    /// <summary>The pixel: steady light plus shadowed light, the shadow compared at the four nearest
    /// texels of the map and blended between them (a smooth edge for four lookups).</summary>
    public const string LitFragment = """
        #version 330
        in vec3 vShadowPos;
        in vec3 vSteady;
        in vec3 vShaded;
        in float vAlpha;

        uniform sampler2D uShadowMap;
        uniform float uShadowTexel;

        out vec4 fragColor;

        void main()
        {
            vec3 p = vShadowPos * 0.5 + 0.5;
            float lit = 1.0;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                float d = p.z - 0.0012;
                vec2 t = p.xy / uShadowTexel - 0.5;
                vec2 f = fract(t);
                vec2 c = (floor(t) + 0.5) * uShadowTexel;
                float a = step(d, texture(uShadowMap, c).r);
                float b = step(d, texture(uShadowMap, c + vec2(uShadowTexel, 0.0)).r);
                float e = step(d, texture(uShadowMap, c + vec2(0.0, uShadowTexel)).r);
                float g = step(d, texture(uShadowMap, c + vec2(uShadowTexel)).r);
                lit = mix(mix(a, b, f.x), mix(e, g, f.x), f.y);
            }
            fragColor = vec4(vSteady + vShaded * lit, vAlpha);
        }
        """;

    /// <summary>The same pixel with the comparison and the blend between the four nearest texels
    /// done by the texture unit in one filtered lookup (the map compares depth itself).</summary>
    public const string LitFragmentFiltered = """
        #version 330
        in vec3 vShadowPos;
        in vec3 vSteady;
        in vec3 vShaded;
        in float vAlpha;

        uniform sampler2DShadow uShadowMap;

        out vec4 fragColor;

        void main()
        {
            vec3 p = vShadowPos * 0.5 + 0.5;
            float lit = 1.0;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                lit = texture(uShadowMap, vec3(p.xy, p.z - 0.0012));
            fragColor = vec4(vSteady + vShaded * lit, vAlpha);
        }
        """;

    /// <summary>The same light without a shadow map (unlit surfaces, surfaces that take no shadow, lights without shadows).</summary>
    public const string PlainFragment = """
        #version 330
        in vec3 vShadowPos;
        in vec3 vSteady;
        in vec3 vShaded;
        in float vAlpha;

        out vec4 fragColor;

        void main()
        {
            fragColor = vec4(vSteady + vShaded, vAlpha);
        }
        """;

    /// <summary>Copies a depth texture into the bound depth buffer (drawn as one screen quad by raylib's batch).</summary>
    public const string CopyDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CopyDepthFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 fragColor;
        void main()
        {
            gl_FragDepth = texture(texture0, uv).r;
            fragColor = vec4(1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 uViewProj;
        void main()
        {
            gl_Position = uViewProj * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0); }
        """;
}
