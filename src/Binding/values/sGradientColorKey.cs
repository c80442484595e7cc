namespace vantor.sandbox.binding;

/// <summary>One colour key of a gradient as the engine passes it: a colour and its time.</summary>
public unsafe partial struct sGradientColorKey
{
}
