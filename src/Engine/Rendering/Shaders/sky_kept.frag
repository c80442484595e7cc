#version 330
// The sky as kept from an earlier frame: each pixel takes its own texel of the kept picture, as the sky pass wrote it.
uniform sampler2D mainTex;
uniform vec2 viewOrigin;   // the viewport's lowest corner in the target, in pixels

out vec4 finalColor;

void main()
{
    finalColor = texelFetch(mainTex, ivec2(gl_FragCoord.xy - viewOrigin), 0);
}
