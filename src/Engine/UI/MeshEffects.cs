using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Rewrites a graphic's vertex stream after the graphic filled it; components on the graphic's object.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>A mesh effect as a behaviour: changing it or switching it rebuilds its graphic.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected void Refresh() => graphic?.SetVerticesDirty();

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable() => Refresh();
}

/// <summary>A copy of the graphic drawn underneath it, shifted by <see cref="effectDistance"/>, in <see cref="effectColor"/>.</summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);
    private bool _useGraphicAlpha = true;

    public Color effectColor
    {
        get => _effectColor;
        set { _effectColor = value; Refresh(); }
    }

    public Vector2 effectDistance
    {
        get => _effectDistance;
        set { _effectDistance = value; Refresh(); }
    }

    /// <summary>The copy's alpha is the effect's times the graphic's own, vertex by vertex.</summary>
    public bool useGraphicAlpha
    {
        get => _useGraphicAlpha;
        set { _useGraphicAlpha = value; Refresh(); }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        Span<Vector2> offsets = [_effectDistance];
        AddCopies(vh, offsets);
    }

    /// <summary>Puts one shifted, recoloured copy per offset under the stream, in order.</summary>
    protected void AddCopies(VertexHelper vh, ReadOnlySpan<Vector2> offsets)
    {
        var count = vh.currentVertCount;
        if (count == 0) return;
        vh.PrependCopies(offsets.Length);
        var vertices = vh.vertices;
        Color32 tint = _effectColor;
        for (var k = 0; k < offsets.Length; k++)
        {
            var shift = new Vector3(offsets[k], 0);
            for (var i = k * count; i < (k + 1) * count; i++)
            {
                ref var v = ref vertices[i];
                var alpha = _useGraphicAlpha ? (byte)(tint.a * v.color.a / 255) : tint.a;
                v.position += shift;
                v.color = tint with { a = alpha };
            }
        }
    }
}

/// <summary>Four shadows, one towards each diagonal, so the graphic is ringed by <see cref="Shadow.effectColor"/>.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        var d = effectDistance;
        Span<Vector2> offsets = [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)];
        AddCopies(vh, offsets);
    }
}
