using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// Indexed triangles in window pixels for one texture at a time. Storage is kept between frames; a texture change,
/// a change between opaque and translucent pieces, or a full buffer flushes. The base class only counts flushes; the
/// device batch draws.
/// </summary>
public class TriangleBatch
{
    /// <summary>16-bit indices: keep vertex numbers well inside their range.</summary>
    public const int MaxVertices = 30000;

    protected VertexPositionColorTexture[] VertexData = new VertexPositionColorTexture[4096];
    protected short[] IndexData = new short[8192];
    private object? _texture;

    public int VertexCount { get; protected set; }
    public int IndexCount { get; protected set; }
    public int FlushCount { get; private set; }
    public object? Texture => _texture;
    public ReadOnlySpan<VertexPositionColorTexture> Vertices => new(VertexData, 0, VertexCount);
    public ReadOnlySpan<short> Indices => new(IndexData, 0, IndexCount);

    /// <summary>Whether the triangles gathered were announced as fully opaque.</summary>
    public bool Opaque { get; private set; }

    public void UseTexture(object texture) => UseTexture(texture, opaque: false);

    /// <param name="opaque">True when the triangles to come are of one fully opaque colour. Opaque and translucent
    /// pieces go in separate runs (in their drawing order), so the opaque ones can be drawn without blending: the
    /// same pixels, but the rasteriser need not read back and mix what lies under them.</param>
    public void UseTexture(object texture, bool opaque)
    {
        if (ReferenceEquals(texture, _texture) && opaque == Opaque) return;
        if (IndexCount > 0) Flush();
        _texture = texture;
        Opaque = opaque;
    }

    /// <summary>Makes room for a piece of geometry and returns the index of its first vertex.</summary>
    public int Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > MaxVertices && VertexCount > 0) Flush();
        if (VertexCount + vertices > VertexData.Length) Array.Resize(ref VertexData, Math.Max(VertexData.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > IndexData.Length) Array.Resize(ref IndexData, Math.Max(IndexData.Length * 2, IndexCount + indices));
        return VertexCount;
    }

    public void Vertex(Vector2 pixel, Color color, Vector2 uv) =>
        VertexData[VertexCount++] = new VertexPositionColorTexture(new Vector3(pixel, 0), color, uv);

    public void Triangle(int a, int b, int c)
    {
        IndexData[IndexCount++] = (short)a;
        IndexData[IndexCount++] = (short)b;
        IndexData[IndexCount++] = (short)c;
    }

    /// <summary>A quad from four ready vertices (order: top-left, top-right, bottom-left, bottom-right).</summary>
    public void Quad(in VertexPositionColorTexture tl, in VertexPositionColorTexture tr, in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        int v = Reserve(4, 6);
        VertexData[VertexCount++] = tl; VertexData[VertexCount++] = tr;
        VertexData[VertexCount++] = bl; VertexData[VertexCount++] = br;
        Triangle(v, v + 1, v + 2);
        Triangle(v + 1, v + 3, v + 2);
    }

    /// <summary>Sends what is gathered and starts over.</summary>
    public void Flush()
    {
        if (IndexCount > 0)
        {
            FlushCount++;
            Submit();
        }
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Draws the gathered triangles; the plain batch keeps nothing.</summary>
    protected virtual void Submit() { }

    public void ResetStats() => FlushCount = 0;
}
