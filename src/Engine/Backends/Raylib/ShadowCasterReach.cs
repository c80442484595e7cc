using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// Whether a shadow caster can darken a pixel any camera of the frame shows. A shadow falls from its caster along
/// the sun's direction only, and the programs' linear fog leaves nothing but its own colour from its end distance
/// on; so a caster whose bounds, swept along the sun's direction, come nowhere within that distance of a camera
/// changes no pixel, and the map leaves it out. The test is conservative: the bounds are taken as the ball round
/// them, widened by a few of the map's texels for the taps of soft shadows and the rasterised edge of the caster.
/// Every camera counts, since every camera samples the one map. Without fog every caster lands.
/// </summary>
internal readonly ref struct ShadowCasterReach
{
    /// <summary>How many of the map's texels a caster is widened by.</summary>
    private const float TexelMargin = 3f;

    private readonly ReadOnlySpan<RenderList> _cameras;
    private readonly Vector3 _sunDirection;
    private readonly float _fogEnd;
    private readonly float _margin;

    /// <param name="sunDirection">The direction the sun's light travels, of unit length.</param>
    /// <param name="texel">The size in the world of one texel of the map.</param>
    public ShadowCasterReach(RenderFrame frame, Vector3 sunDirection, float texel)
    {
        _cameras = frame.cameras;
        _sunDirection = sunDirection;
        _fogEnd = frame.environment.fog ? MathF.Max(frame.environment.fogEndDistance, 0f) : float.PositiveInfinity;
        _margin = TexelMargin * texel;
    }

    /// <summary>True when the shadow of a caster with these world bounds can land short of the fog's end for some camera.</summary>
    public bool Lands(in Bounds bounds)
    {
        if (float.IsPositiveInfinity(_fogEnd)) return true;
        var reach = _fogEnd + bounds.extents.Length() + _margin;
        foreach (var camera in _cameras)
        {
            // The nearest point to the camera of the ray the caster's centre casts along.
            var toCamera = camera.cameraPosition - bounds.center;
            var along = MathF.Max(Vector3.Dot(toCamera, _sunDirection), 0f);
            if ((toCamera - along * _sunDirection).LengthSquared() < reach * reach) return true;
        }
        return false;
    }
}
