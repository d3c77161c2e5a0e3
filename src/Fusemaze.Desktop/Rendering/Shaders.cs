namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// GLSL 330 core sources (they run on Mesa's llvmpipe under Xvfb). Attribute and uniform names are
/// raylib's defaults, so raylib binds the matrices and the diffuse colour itself.
/// </summary>
static class Shaders
{
    // Per-pixel light: a wrapped diffuse term for soft toy-like shading, a sky/ground ambient blend by
    // slope, a faint highlight, and a rim that brightens silhouettes so shapes separate from the floor.
    const string LightingFunctions = """
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float rimStrength;
        uniform float edgeAmount;
        uniform vec3 edgeColor;

        vec4 shade(vec3 pos, vec3 normal, vec4 vertexTint) {
            vec4 base = colDiffuse * vertexTint;
            vec3 n = normalize(normal);
            vec3 v = normalize(viewPos - pos);
            float ndl = dot(n, toLight);
            float wrap = clamp((ndl + 0.35) * 0.7407, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            // Highlight and rim with plain multiplications: pow() is slow on a software rasteriser.
            float s = max(dot(n, normalize(toLight + v)), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            float r = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = r * r * r * rimStrength * (0.35 + 0.65 * wrap);
            vec3 lit = base.rgb * (ambient + lightColor * wrap) + lightColor * (s * 0.22 * step(0.0, ndl)) + vec3(rim);
            // Roll bright values off instead of clipping them, so white and pale surfaces keep their shading.
            vec3 over = max(lit - 0.8, 0.0);
            lit = lit - over + over / (1.0 + over * 2.5);
            vec3 c = mix(lit, base.rgb, unlit) + emissive;
            // Outlined shapes darken where their surface turns away from the eye: a silhouette line
            // drawn in the same pass, with no second draw of the mesh.
            float edge = (1.0 - smoothstep(0.16, 0.38, 1.0 - r)) * edgeAmount;
            return vec4(mix(c, edgeColor, edge), base.a);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib feeds the per-instance model matrix through the attribute bound to the model-matrix slot;
    // mvp then holds only view × projection.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // The inverse transpose of rotation × axis scale is the same matrix with each column divided
            // by its squared length: exact for our transforms and far cheaper than inverse() per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / s2);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = "#version 330\n" + LightingFunctions + """

        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = shade(fragPos, fragNormal, fragColor); }
        """;

    // The outline is the mesh grown along its normals, drawn with its front faces culled: only the rim
    // that sticks out behind the real surface shows, as a dark line round the silhouette.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        void main() {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = matProjection * matView * vec4(world + n * outlineWidth, 1.0);
        }
        """;

    public const string InstancedOutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float outlineWidth;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / s2));
            gl_Position = mvp * vec4(world.xyz + n * outlineWidth, 1.0);
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;
}
