using System.Numerics;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>What every draw of one camera shares, converted to GL clip space once per camera.</summary>
internal readonly struct CameraUniforms(RenderList list, Matrix4x4? sunViewProjection)
{
    public readonly Matrix4x4 viewProjection = list.viewMatrix * GlMatrices.ToGlClip(list.projectionMatrix);
    public readonly Vector3 position = list.cameraPosition;
    public readonly bool shadowed = sunViewProjection.HasValue;
    public readonly Matrix4x4 sunViewProjection = sunViewProjection ?? Matrix4x4.Identity;
    public readonly ScreenDetail detail = new(list);
}
