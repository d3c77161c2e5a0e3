namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// GLSL 330 core sources (they run on Mesa's llvmpipe under Xvfb). Attribute and uniform names are
/// raylib's defaults, so raylib binds the matrices and the diffuse colour itself.
/// </summary>
static class Shaders
{
    // The light: a wrapped diffuse term per pixel for soft toy-like shading, a faint highlight, a
    // sky/ground ambient by slope and a rim that brightens silhouettes so shapes separate from the floor.
    // What changes slowly over a surface (ambient, rim, the half vector, the edge darkening) is worked
    // out per vertex: every instruction per pixel counts on a software rasteriser.
    const string VertexLighting = """
        uniform vec3 viewPos;
        uniform vec3 toLight;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float rimStrength;
        uniform float edgeAmount;
        uniform vec3 toFill;
        uniform vec3 fillColor;
        out vec3 fragNormal;
        out vec3 fragHalf;
        out vec4 fragAmbient;
        out float fragEdge;
        void prepare(vec3 world, vec3 normal) {
            vec3 n = normalize(normal);
            vec3 v = normalize(viewPos - world);
            fragNormal = n;
            fragHalf = normalize(toLight + v);
            float ndv = clamp(dot(n, v), 0.0, 1.0);
            float r = 1.0 - ndv;
            // The fill is diffuse only and changes slowly over a face, so it joins the ambient per vertex.
            vec3 fill = fillColor * max(dot(n, toFill), 0.0);
            fragAmbient = vec4(mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + fill, r * r * r * rimStrength);
            // Outlined shapes darken where the surface turns away from the eye (the shaded outline style).
            fragEdge = (1.0 - smoothstep(0.16, 0.38, ndv)) * edgeAmount;
        }
        """;

    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        void main() {
            prepare(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef VERTEX_COLOR
            fragColor = vertexColor;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib feeds the per-instance model matrix through the attribute bound to the model-matrix slot;
    // mvp then holds only view × projection. raylib leaves that attribute set up in the mesh's vertex
    // array after the draw, so every instanced shader must keep it at the same place, clear of raylib's
    // own attributes (0–7): otherwise the outline pass of a mesh overwrites, say, its colours in slot 3.
    const string InstancedVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The inverse transpose of rotation × axis scale is the same matrix with each column divided
            // by its squared length: exact for our transforms and far cheaper than inverse() per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            prepare(world.xyz, m * (vertexNormal / s2));
        #ifdef VERTEX_COLOR
            fragColor = vertexColor;
        #endif
            gl_Position = mvp * world;
        }
        """;

    const string LitFragmentBody = """
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 edgeColor;
        in vec3 fragNormal;
        in vec3 fragHalf;
        in vec4 fragAmbient;
        in float fragEdge;
        #ifdef VERTEX_COLOR
        in vec4 fragColor;
        #endif
        out vec4 finalColor;
        void main() {
        #ifdef VERTEX_COLOR
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, toLight);
            float wrap = clamp((ndl + 0.35) * 0.7407, 0.0, 1.0);
            // The highlight with plain multiplications: pow() is slow on a software rasteriser.
            float s = max(dot(n, normalize(fragHalf)), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            vec3 lit = base.rgb * (fragAmbient.rgb + lightColor * wrap) + lightColor * (s * 0.22 * step(0.0, ndl))
                + vec3(fragAmbient.a * (0.35 + 0.65 * wrap));
            // Roll bright values off instead of clipping them, so white and pale surfaces keep their shading.
            vec3 over = max(lit - 0.8, 0.0);
            lit = lit - over + over / (1.0 + over * 2.5);
            vec3 c = mix(lit, base.rgb, unlit) + emissive;
            finalColor = vec4(mix(c, edgeColor, fragEdge), base.a);
        }
        """;

    static string Header(bool vertexColor) => vertexColor ? "#version 330\n#define VERTEX_COLOR\n" : "#version 330\n";

    /// <summary>The lit vertex shader: per object (raylib's model matrix) or instanced, with or without vertex colours.</summary>
    public static string LitVertex(bool instanced, bool vertexColor) =>
        Header(vertexColor) + VertexLighting + (instanced ? InstancedVertexBody : LitVertexBody);

    public static string LitFragment(bool vertexColor) => Header(vertexColor) + LitFragmentBody;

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
        layout(location = 8) in mat4 instanceTransform;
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
