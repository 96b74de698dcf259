using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kovra.Desktop.Rendering;

/// <summary>The triangle batch that draws on the graphics device, one draw call per flush.</summary>
public sealed class DeviceBatch : TriangleBatch, IFontStashRenderer2, IDisposable
{
    private readonly BasicEffect _effect, _flat;
    private readonly Texture2D? _white;

    /// <param name="white">The one-texel white texture of flat shapes: triangles on it are drawn by their vertex
    /// colours alone, which gives the same pixels without sampling a texture for every one of them.</param>
    public DeviceBatch(GraphicsDevice device, Texture2D? white = null)
    {
        GraphicsDevice = device;
        _white = white;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        _flat = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Sets the pixel projection for a back buffer of this size.</summary>
    public void BeginFrame(int width, int height)
    {
        var projection = Matrix.CreateOrthographicOffCenter(0, Math.Max(width, 1), Math.Max(height, 1), 0, -1, 1);
        Place(_effect, projection);
        Place(_flat, projection);
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>
    /// True when every gathered vertex is fully opaque: blending would then give the shape's own colour, so the
    /// rasteriser is spared reading back what lies under it.
    /// </summary>
    private bool AllOpaque()
    {
        for (int i = 0; i < VertexCount; i++) if (VertexData[i].Color.A != 255) return false;
        return true;
    }

    private static void Place(BasicEffect e, in Matrix projection)
    {
        e.World = Matrix.Identity;
        e.View = Matrix.Identity;
        e.Projection = projection;
    }

    protected override void Submit()
    {
        if (Texture is not Texture2D tex) return;
        if (ReferenceEquals(tex, _white))
        {
            _flat.CurrentTechnique.Passes[0].Apply();
            GraphicsDevice.BlendState = Opaque || AllOpaque() ? BlendState.Opaque : BlendState.NonPremultiplied;
        }
        else
        {
            _effect.Texture = tex;
            _effect.CurrentTechnique.Passes[0].Apply();
            GraphicsDevice.BlendState = BlendState.NonPremultiplied;
            GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        }
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, VertexData, 0, VertexCount, IndexData, 0, IndexCount / 3);
    }

    // Text glyphs arrive as ready quads.
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        UseTexture(texture);
        Quad(topLeft, topRight, bottomLeft, bottomRight);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _flat.Dispose();
    }
}
