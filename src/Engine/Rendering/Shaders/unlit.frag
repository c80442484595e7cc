#version 330
// Colour × texture × vertex colour, with linear fog; used by the unlit, transparent and sprite shaders.
in vec3 fragWorldPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec4 fragTint;                        // the draw's colour

uniform sampler2D mainTex;
uniform vec3 cameraPosition;
uniform int fogEnabled;
uniform vec3 fogColor;
uniform vec2 fogRange;

out vec4 finalColor;

void main()
{
    vec4 c = texture(mainTex, fragTexCoord) * fragTint * fragColor;
    if (fogEnabled == 1)
    {
        float distance = length(fragWorldPosition - cameraPosition);
        float keep = clamp((fogRange.y - distance) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        c.rgb = mix(fogColor, c.rgb, keep);
    }
    finalColor = c;
}
