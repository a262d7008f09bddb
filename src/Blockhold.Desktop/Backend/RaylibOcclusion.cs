using System.Numerics;
using System.Runtime.InteropServices;
using Blockhold.Engine.Rendering;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// Leaves out terrain hidden behind nearer terrain, which on software GL costs as much as terrain in sight
/// (every vertex is shaded and every triangle set up on the main thread, to be thrown away by the depth test).
/// Meshes that showed a pixel last frame are drawn first; then the box around each of the others is drawn
/// against that depth, invisibly, with a GL query asking whether any of it would show, and only those whose
/// box would are drawn. A mesh inside a box that shows nothing can show nothing either, so no hole appears;
/// what a turn brings into sight is found by its box in the same frame. Each drawn mesh is asked again whether
/// it showed, for the next frame.
/// <para>Used on software GL only (<see cref="Pays"/>). GL queries are not in Raylib: their entry points are looked up in the system's GL library, and without them every mesh is drawn.</para>
/// </summary>
internal sealed unsafe class RaylibOcclusion : IDisposable
{
    private const uint AnySamplesPassed = 0x8C2F;
    private const uint QueryResult = 0x8866;

    // the boxes are drawn a little larger, so faces lying on a box's sides never win a depth tie against it
    private const float Margin = 0.05f;
    private const int MaxBoxes = ushort.MaxValue / 8;

    private const string BoxVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string BoxFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly delegate* unmanaged<int, uint*, void> genQueries;
    private readonly delegate* unmanaged<int, uint*, void> deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> beginQuery;
    private readonly delegate* unmanaged<uint, void> endQuery;
    private readonly delegate* unmanaged<uint, uint, uint*, void> getQueryObject;

    private readonly Shader shader;
    private readonly int mvp;
    private readonly uint vao, corners, elements;

    private uint[] free = new uint[256];
    private int freeCount;
    private readonly List<uint> boxQueries = new();
    private Vector3[] boxCorners = new Vector3[8 * 256];

    private RaylibOcclusion(nint gen, nint delete, nint begin, nint end, nint get, Shader shader)
    {
        genQueries = (delegate* unmanaged<int, uint*, void>)gen;
        deleteQueries = (delegate* unmanaged<int, uint*, void>)delete;
        beginQuery = (delegate* unmanaged<uint, uint, void>)begin;
        endQuery = (delegate* unmanaged<uint, void>)end;
        getQueryObject = (delegate* unmanaged<uint, uint, uint*, void>)get;
        this.shader = shader;
        mvp = Raylib.GetShaderLocation(shader, "mvp");

        // the twelve triangles of every box, over its eight corners
        var index = new ushort[MaxBoxes * 36];
        ReadOnlySpan<int> cube = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        for (int b = 0; b < MaxBoxes; b++)
        {
            for (int k = 0; k < 36; k++) index[b * 36 + k] = (ushort)(b * 8 + cube[k]);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        corners = Rlgl.LoadVertexBuffer(null, MaxBoxes * 8 * 12, true);
        Rlgl.SetVertexAttribute(RaylibMeshCache.PositionAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(RaylibMeshCache.PositionAttribute);
        fixed (ushort* p = index) elements = Rlgl.LoadVertexBufferElement(p, index.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Whether the driver draws on the processor, where leaving hidden terrain out pays; a GPU shades hidden
    /// terrain for little, and waiting for its answers in the frame would cost it more than it saves.
    /// </summary>
    public static bool Pays(string driver) =>
        driver.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || driver.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        driver.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>The occlusion test, or null (with a line in the log) where GL lacks what it needs.</summary>
    public static RaylibOcclusion? TryCreate(Blockhold.Engine.Core.Log log)
    {
        nint gen = Lookup("glGenQueries"), delete = Lookup("glDeleteQueries"), begin = Lookup("glBeginQuery"),
            end = Lookup("glEndQuery"), get = Lookup("glGetQueryObjectuiv");
        if (gen == 0 || delete == 0 || begin == 0 || end == 0 || get == 0)
        {
            log.Line("Graphics: no GL queries found; hidden terrain is drawn too");
            return null;
        }
        var shader = Raylib.LoadShaderFromMemory(BoxVertex, BoxFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Line("Graphics: the box shader did not build; hidden terrain is drawn too");
            return null;
        }
        return new RaylibOcclusion(gen, delete, begin, end, get, shader);
    }

    private static nint library = -1;

    // GL 1.5 entry points: from the GL library's own lookup where it has one, else as it exports them
    private static nint Lookup(string name)
    {
        if (library == -1)
        {
            string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            library = 0;
            foreach (var c in candidates)
            {
                if (NativeLibrary.TryLoad(c, out var h))
                {
                    library = h;
                    break;
                }
            }
        }
        if (library == 0) return 0;
        nint address = 0;
        byte[] ascii = [.. System.Text.Encoding.ASCII.GetBytes(name), 0];
        fixed (byte* n = ascii)
        {
            if (NativeLibrary.TryGetExport(library, OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB", out var lookup))
            {
                address = ((delegate* unmanaged<byte*, nint>)lookup)(n);
            }
        }
        // wglGetProcAddress answers 1, 2, 3 or -1 for what it does not have
        if (address is >= -1 and <= 3) address = 0;
        if (address == 0 && !NativeLibrary.TryGetExport(library, name, out address)) address = 0;
        return address;
    }

    private uint Take()
    {
        if (freeCount == 0)
        {
            fixed (uint* p = free) genQueries(64, p);
            freeCount = 64;
        }
        return free[--freeCount];
    }

    private void Give(uint query)
    {
        if (freeCount == free.Length) Array.Resize(ref free, free.Length * 2);
        free[freeCount++] = query;
    }

    /// <summary>Starts asking whether the draws that follow show any pixel, until <see cref="EndAsking"/>; the answer is read with <see cref="Answer"/>.</summary>
    public uint Ask()
    {
        uint q = Take();
        beginQuery(AnySamplesPassed, q);
        return q;
    }

    public void EndAsking() => endQuery(AnySamplesPassed);

    /// <summary>Whether the draws asked about showed a pixel (waiting for them if they are not finished); the question is done with.</summary>
    public bool Answer(uint query)
    {
        uint any;
        getQueryObject(query, QueryResult, &any);
        Give(query);
        return any != 0;
    }

    /// <summary>
    /// Draws the boxes invisibly against the depth drawn so far and marks in <paramref name="shows"/> those of
    /// which some part would show. Waits for the drawing so far to finish; call once a frame.
    /// </summary>
    public void TestBoxes(ReadOnlySpan<Bounds> boxes, Matrix4x4 viewProjection, Vector3 eye, float nearClip, Span<bool> shows)
    {
        int n = Math.Min(boxes.Length, MaxBoxes);
        if (boxCorners.Length < n * 8) boxCorners = new Vector3[n * 8 + n * 2];
        for (int b = 0; b < n; b++)
        {
            var min = boxes[b].Min - new Vector3(Margin);
            var max = boxes[b].Max + new Vector3(Margin);
            for (int k = 0; k < 8; k++)
            {
                boxCorners[b * 8 + k] = new Vector3((k & 4) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 1) != 0 ? max.Z : min.Z);
            }
        }
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = boxCorners) Rlgl.UpdateVertexBuffer(corners, p, n * 8 * 12, 0);
        Rlgl.EnableShader(shader.Id);
        RaylibShaderProgram.SetMatrix(mvp, viewProjection);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        boxQueries.Clear();
        for (int b = 0; b < n; b++)
        {
            // a camera inside a box, or so close that the near plane cuts its front away, sees the mesh whatever
            // the depth holds (the near plane's corners lie under twice its distance from the eye at our fields of view)
            var near = new Vector3(Margin * 2 + nearClip * 3);
            var box = new Bounds(boxes[b].Min - near, boxes[b].Max + near);
            if (box.Contains(eye))
            {
                boxQueries.Add(0);
                continue;
            }
            uint q = Take();
            boxQueries.Add(q);
            beginQuery(AnySamplesPassed, q);
            Rlgl.DrawVertexArrayElements(b * 36, 36, null);
            endQuery(AnySamplesPassed);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableVertexArray();
        for (int b = 0; b < n; b++)
        {
            uint q = boxQueries[b];
            if (q == 0)
            {
                shows[b] = true;
                continue;
            }
            uint any;
            getQueryObject(q, QueryResult, &any);
            shows[b] = any != 0;
            Give(q);
        }
        // more boxes than one buffer holds: the rest are drawn untested
        for (int b = n; b < boxes.Length; b++) shows[b] = true;
    }

    public void Dispose()
    {
        fixed (uint* p = free) deleteQueries(freeCount, p);
        freeCount = 0;
        Rlgl.UnloadVertexBuffer(corners);
        Rlgl.UnloadVertexBuffer(elements);
        Rlgl.UnloadVertexArray(vao);
        Raylib.UnloadShader(shader);
    }
}
