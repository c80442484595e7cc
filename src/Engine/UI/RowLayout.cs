using System.Numerics;

namespace Engine;

/// <summary>Lays its children out left to right, one step apart, keeping their heights; children added later line up too.</summary>
public sealed class RowLayout : Behaviour
{
    public float spacing { get; set; } = 100f;

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            child.localPosition = new Vector3(i * spacing, child.localPosition.Y, child.localPosition.Z);
        }
    }
}
