using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kovra.Desktop.Rendering;

/// <summary>The triangle batch that draws on the graphics device, one draw call per flush.</summary>
public sealed class DeviceBatch : TriangleBatch, IFontStashRenderer2, IDisposable
{
    private readonly BasicEffect _effect;

    public DeviceBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Sets the pixel projection for a back buffer of this size.</summary>
    public void BeginFrame(int width, int height)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, Math.Max(width, 1), Math.Max(height, 1), 0, -1, 1);
        VertexCount = 0;
        IndexCount = 0;
    }

    protected override void Submit()
    {
        if (Texture is not Texture2D tex) return;
        _effect.Texture = tex;
        _effect.CurrentTechnique.Passes[0].Apply();
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, VertexData, 0, VertexCount, IndexData, 0, IndexCount / 3);
    }

    // Text glyphs arrive as ready quads.
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        UseTexture(texture);
        Quad(topLeft, topRight, bottomLeft, bottomRight);
    }

    public void Dispose() => _effect.Dispose();
}
