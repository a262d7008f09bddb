using Blockhold.Engine.Core;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// The shaders materials name: "Atlas" (block tiles with the crack overlay), "Lit", "Unlit", and, for the 2D
/// side, the distance-field text shader and the edge-smoothing pass over the finished 3D view. A material naming a shader we do not have is drawn with "Lit", with one log line.
/// </summary>
internal sealed class RaylibShaderLibrary : IDisposable
{
    // how much of a vertex's own colour survives the fog: linear by depth in view (w is that depth), and closing
    // in over the last stretch toward the sides of the world's ground (edgeFog: its x and z from, x and z to;
    // edgeFogWidth 0 when the scene has no edge)
    private const string FogKeep = """
        uniform vec2 fogRange;
        uniform vec4 edgeFog;
        uniform float edgeFogWidth;
        float fogKeep(float depth, vec3 world)
        {
            float keep = clamp((fogRange.y - depth) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            if (edgeFogWidth > 0.0)
            {
                vec2 inside = min(world.xz - edgeFog.xy, edgeFog.zw - world.xz);
                float edge = clamp(min(inside.x, inside.y) / edgeFogWidth, 0.0, 1.0);
                keep = min(keep, edge * edge * (3.0 - 2.0 * edge));
            }
            return keep;
        }
        """;

    // attribute places match RaylibMeshCache; z is forward in the world and in view space
    private const string MeshVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 5) in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 cameraPos;

        """ + FogKeep + """

        out vec3 fragNormal;
        out vec2 fragUv;
        out vec2 fragUv2;
        out float fragFogKeep;
        out float fragShade;
        // faces shaded by where they point, so the sides of a block read apart: top 1, sides 0.8 and 0.7, bottom 0.55
        float faceShade(vec3 n)
        {
            vec3 q = n * n;
            return q.x * 0.8 + q.z * 0.7 + q.y * (n.y > 0.0 ? 1.0 : 0.55);
        }
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragShade = faceShade(fragNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFogKeep = fogKeep(gl_Position.w, (matModel * vec4(vertexPosition, 1.0)).xyz);
            fragUv = vertexTexCoord;
            fragUv2 = vertexTexCoord2;
        }
        """;

    // the atlas needs no normal past the corners: its shade is the face's, worked out here, times the corner
    // shading the mesh carries in its vertex colour (occlusion 1) or not (0). A quad may span many blocks, so
    // what is straight in the position (the fog's ramps by depth and toward the world's edge) is handed on as it
    // is and clamped per pixel, and the place within a block comes from the position along the face's two axes,
    // turned per side so each tile stands as it always has. floor(p + 0.25) puts block corners onto whole
    // numbers, whether a mesh centres its blocks on whole numbers (the chunks) or on halves.
    // The first texture coordinates name the tile: a point inside it, a quarter of a tile from its middle toward
    // the vertex's own corner of the face (or at the middle itself). The second name the crack tile. Both go on
    // to the pixels flat, as texel corners.
    // Where a large quad meets smaller ones, a corner of the small ones lies on the large one's edge, and the
    // rasteriser's rounding can leave a pixel open between them, through which the sky shows. So a vertex that
    // says which corner it is moves out along the face by about a sixty-fourth of a pixel at its depth (at the
    // usual field of view and window height), and its place in the tile moves with it.
    private const string AtlasVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float occlusion;
        uniform vec2 fogRange;
        uniform vec4 edgeFog;
        uniform float edgeFogWidth;
        flat out ivec4 fragTexels;
        out vec4 fragFaceFog;
        out float fragShade;
        float faceShade(vec3 n)
        {
            vec3 q = n * n;
            return q.x * 0.8 + q.z * 0.7 + q.y * (n.y > 0.0 ? 1.0 : 0.55);
        }
        void main()
        {
            vec3 n = vertexNormal;
            // the directions in which the tile's u and v grow on this side
            vec3 faceU = abs(n.y) > 0.5 ? vec3(-1.0, 0.0, 0.0) : abs(n.x) > 0.5 ? vec3(0.0, 0.0, n.x) : vec3(-n.z, 0.0, 0.0);
            vec3 faceV = abs(n.y) > 0.5 ? vec3(0.0, 0.0, -n.y) : vec3(0.0, 1.0, 0.0);
            vec4 tiles = vec4(vertexTexCoord, vertexTexCoord2) * 16.0;
            vec4 tile = floor(tiles);
            vec2 corner = sign(tiles.xy - tile.xy - 0.5);
            // the depth first (the last row of the transform), then the whole transform of the widened corner
            float depth = dot(vec4(mvp[0][3], mvp[1][3], mvp[2][3], mvp[3][3]), vec4(vertexPosition, 1.0));
            vec3 widen = (corner.x * faceU + corner.y * faceV) * (0.000025 * depth);
            gl_Position = mvp * vec4(vertexPosition + widen, 1.0);
            float depthFog = (fogRange.y - gl_Position.w) / max(fogRange.y - fogRange.x, 0.0001);
            float edgeRamp = 1.0;
            if (edgeFogWidth > 0.0)
            {
                vec2 world = (matModel * vec4(vertexPosition, 1.0)).xz;
                vec2 inside = min(world - edgeFog.xy, edgeFog.zw - world);
                edgeRamp = min(inside.x, inside.y) / edgeFogWidth;
            }

            float shadeAt = mix(1.0, vertexColor.r, occlusion);
            fragShade = faceShade(normalize(mat3(matNormal) * n)) * shadeAt;
            // the atlas is 16 × 16 tiles of 16 × 16 texels (see AtlasPainter); texel rows count from the top of
            // the picture, tiles from the bottom: each tile's texel at its left and bottom edge
            ivec4 t = ivec4(tile);
            fragTexels = ivec4(t.x, 15 - t.y, t.z, 15 - t.w) * 16 + ivec4(0, 15, 0, 15);
            vec3 g = floor(vertexPosition + 0.25) + widen;
            fragFaceFog = vec4(dot(g, faceU), dot(g, faceV), depthFog, edgeRamp);
        }
        """;

    private const string FragmentInputs = """
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec2 fragUv2;
        in float fragFogKeep;
        in float fragShade;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        out vec4 finalColor;
        """;

    // no discard: it would stop software GL from skipping hidden fragments before shading them
    private const string AtlasFragment = """
        #version 330
        flat in ivec4 fragTexels;
        in vec4 fragFaceFog;
        in float fragShade;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            // whole texels only, and never past the tile's own edge (fract stays below 1): a tile never blends
            // with its neighbour in the atlas; texel rows run down the picture while v runs up
            ivec2 t = ivec2(fract(fragFaceFog.xy) * 16.0);
            ivec2 at = ivec2(t.x, -t.y);
            vec3 c = texelFetch(texture0, fragTexels.xy + at, 0).rgb;
            vec4 crack = texelFetch(texture0, fragTexels.zw + at, 0);
            c = mix(c, crack.rgb, crack.a) * colDiffuse.rgb * ambient * fragShade;
            vec2 ramps = clamp(fragFaceFog.zw, 0.0, 1.0);
            float keep = min(ramps.x, ramps.y * ramps.y * (3.0 - 2.0 * ramps.y));
            finalColor = vec4(mix(fogColor.rgb, c, keep), 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330

        """ + FragmentInputs + """

        uniform vec3 lightDir;
        void main()
        {
            vec4 base = texture(texture0, vec2(fragUv.x, 1.0 - fragUv.y)) * colDiffuse;
            if (base.a < 0.01) discard;
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 c = base.rgb * ambient * (0.45 + 0.55 * diffuse);
            finalColor = vec4(mix(fogColor.rgb, c, fragFogKeep), base.a);
        }
        """;

    private const string UnlitFragment = """
        #version 330

        """ + FragmentInputs + """

        void main()
        {
            vec4 base = texture(texture0, vec2(fragUv.x, 1.0 - fragUv.y)) * colDiffuse;
            if (base.a < 0.01) discard;
            finalColor = base;
        }
        """;

    public const string TextVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the red channel holds the distance to the glyph's edge, 0.5 on the edge itself; a rim is the band
    // rimWidth further out, drawn under the glyph in the same pass
    public const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 rimColor;
        uniform float rimWidth;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            float w = max(fwidth(d) * 0.75, 0.001);
            float a = fragColor.a * smoothstep(0.5 - w, 0.5 + w, d);
            float r = rimWidth > 0.0 ? rimColor.a * smoothstep(0.5 - rimWidth - w, 0.5 - rimWidth + w, d) : 0.0;
            float outA = a + r * (1.0 - a);
            vec3 rgb = outA > 0.0 ? (fragColor.rgb * a + rimColor.rgb * r * (1.0 - a)) / outA : fragColor.rgb;
            finalColor = vec4(rgb, outA) * colDiffuse;
        }
        """;

    // edge smoothing over the finished view: where the brightness changes across a pixel, blend along the edge
    // rather than across it; flat areas and fine detail inside the neighbours' range stay as they are
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = at(uv);
            float lc = luma(centre);
            float l1 = luma(at(uv + vec2(-1.0, -1.0) * texelSize));
            float l2 = luma(at(uv + vec2(1.0, -1.0) * texelSize));
            float l3 = luma(at(uv + vec2(-1.0, 1.0) * texelSize));
            float l4 = luma(at(uv + vec2(1.0, 1.0) * texelSize));
            float lo = min(lc, min(min(l1, l2), min(l3, l4)));
            float hi = max(lc, max(max(l1, l2), max(l3, l4)));
            if (hi - lo < max(0.04, hi * 0.125))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            vec2 dir = vec2((l3 + l4) - (l1 + l2), (l1 + l3) - (l2 + l4));
            float damp = max((l1 + l2 + l3 + l4) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + damp), -8.0, 8.0) * texelSize;
            vec3 near = 0.5 * (at(uv - dir / 6.0) + at(uv + dir / 6.0));
            vec3 wide = 0.5 * near + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float lw = luma(wide);
            finalColor = vec4((lw < lo || lw > hi) ? near : wide, 1.0);
        }
        """;

    private readonly Dictionary<string, RaylibShaderProgram> programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingReported = new(StringComparer.Ordinal);
    private readonly Log log;

    public RaylibShaderLibrary(Log log)
    {
        this.log = log;
        Add("Atlas", AtlasVertex, AtlasFragment);
        Add("Lit", MeshVertex, LitFragment);
        Add("Unlit", MeshVertex, UnlitFragment);
        Text = Load("Text", TextVertex, TextFragment);
        Fxaa = Load("Fxaa", TextVertex, FxaaFragment);
    }

    /// <summary>The distance-field text shader for the overlay.</summary>
    public RaylibShaderProgram Text { get; }

    /// <summary>The edge-smoothing pass, drawn with the finished 3D view as its texture.</summary>
    public RaylibShaderProgram Fxaa { get; }

    public bool Has(string name) => programs.ContainsKey(name);

    /// <summary>The program for a material's shader name.</summary>
    public RaylibShaderProgram For(string name)
    {
        if (programs.TryGetValue(name, out var p)) return p;
        if (missingReported.Add(name)) log.Error($"No shader called '{name}'; drawing it with Lit");
        return programs["Lit"];
    }

    private void Add(string name, string vs, string fs) => programs[name] = Load(name, vs, fs);

    private static RaylibShaderProgram Load(string name, string vs, string fs)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile (see the lines above)");
        }
        return new RaylibShaderProgram(name, shader);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(Text.Shader);
        Raylib.UnloadShader(Fxaa.Shader);
        programs.Clear();
    }
}
