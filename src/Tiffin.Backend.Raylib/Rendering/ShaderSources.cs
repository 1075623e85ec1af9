namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>The GLSL 330 programs of the 3D view.</summary>
internal static class ShaderSources
{
    /// <summary>Attribute location of the per-instance world matrix (four columns).</summary>
    public const uint InstanceLocation = 8;

    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform float uNormalOffset;
        uniform vec3 uLightDir;

        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vColor;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Normals go through the inverse transpose; for rotation times axis scale that is the
            // matrix itself with each column divided by its squared length.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-12))));
            vWorldPos = world.xyz;
            vNormal = n;
            vColor = vertexColor;
            gl_Position = uViewProj * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;

        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uGloss;
        uniform int uUnlit;
        uniform int uReceiveShadows;
        uniform vec3 uLightDir;     // the way the light travels
        uniform vec3 uLightColor;
        uniform float uAmbient;
        uniform vec3 uCameraPos;
        uniform sampler2D uShadowMap;
        uniform int uShadows;
        uniform float uShadowTexel;
        uniform int uDebugFlat;
        uniform mat4 uLightViewProj;
        uniform float uNormalOffset;

        out vec4 fragColor;

        float shadowFactor(vec3 n)
        {
            // Push the lookup along the normal (more where the light grazes) so surfaces do not shadow themselves.
            float grazing = 1.0 - abs(dot(n, uLightDir));
            vec4 sp = uLightViewProj * vec4(vWorldPos + n * uNormalOffset * (0.3 + grazing), 1.0);
            vec3 p = sp.xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0012;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(uShadowMap, p.xy + vec2(x, y) * uShadowTexel).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
        }

        void main()
        {
            vec4 base = uColor * vColor;
            if (uUnlit != 0 || uDebugFlat != 0)
            {
                fragColor = vec4(base.rgb + uEmission, base.a);
                return;
            }
            vec3 n = normalize(vNormal);
            vec3 l = -uLightDir;
            vec3 v = normalize(uCameraPos - vWorldPos);
            float ndl = max(dot(n, l), 0.0);
            float shadow = (uShadows != 0 && uReceiveShadows != 0 && ndl > 0.0) ? shadowFactor(n) : 1.0;
            // Ambient from a warm sky above and a darker bounce below, so shapes read in the shade too.
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = uAmbient * mix(vec3(0.86, 0.84, 0.86), vec3(1.06, 1.02, 0.98), sky);
            vec3 direct = (1.0 - uAmbient) * uLightColor * ndl * shadow;
            vec3 h = normalize(l + v);
            float shininess = mix(12.0, 90.0, uGloss);
            float spec = pow(max(dot(n, h), 0.0), shininess) * uGloss * 0.55 * shadow * step(0.0, dot(n, l));
            // A soft rim keeps silhouettes from melting into the background.
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.08;
            vec3 color = base.rgb * (ambient + direct) + uLightColor * spec + rim + uEmission;
            fragColor = vec4(color, base.a);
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
