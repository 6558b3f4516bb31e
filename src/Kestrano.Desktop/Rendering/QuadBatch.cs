using System.Numerics;
using Raylib_cs;
using RColor = Kestrano.Runtime.Color;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Feeds raylib's batch with quads only (a triangle is a quad with its last corner repeated), so that switching
/// between shapes and glyph textures never loses the texture of a draw.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Shapes go into the batch its instance has open (Use), though raylib keeps that batch.")]
internal sealed class QuadBatch
{
    private uint _texture;
    private bool _open;

    public void Use(uint texture)
    {
        if (_open && texture == _texture) return;
        End();
        _texture = texture;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        _open = true;
    }

    public void End()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor ca, RColor cb, RColor cc)
    {
        Reserve();
        Vertex(a, Vector2.Zero, ca);
        Vertex(b, Vector2.Zero, cb);
        Vertex(c, Vector2.Zero, cc);
        Vertex(c, Vector2.Zero, cc);
    }

    /// <summary>Corners in order top-left, bottom-left, bottom-right, top-right with their texture coordinates.</summary>
    public void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBr, RColor color)
    {
        Reserve();
        Vertex(tl, uvTl, color);
        Vertex(bl, new Vector2(uvTl.X, uvBr.Y), color);
        Vertex(br, uvBr, color);
        Vertex(tr, new Vector2(uvBr.X, uvTl.Y), color);
    }

    private void Reserve()
    {
        // A full batch is drawn and a new one begun with the same texture and mode.
        Rlgl.CheckRenderBatchLimit(4);
    }

    private void Vertex(Vector2 p, Vector2 uv, RColor c)
    {
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
