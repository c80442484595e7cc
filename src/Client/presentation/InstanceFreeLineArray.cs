using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>
/// One colour group of the free lines of a frame: the line mesh's transforms and the colour they are drawn in,
/// the full colour (alpha too) of the group's first line.
/// </summary>
public sealed class InstanceFreeLineArray(Color color)
{
    public readonly List<Matrix4x4> m_transList = [];
    public Color m_color = color;
}
