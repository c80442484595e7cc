#version 330
// Six-sided sky: the view ray picks a face by its major axis; a disc marks the sun.
in vec2 fragNdc;

uniform mat4 inverseViewProjection;   // of the camera's rotation and projection, no translation
uniform sampler2D frontTex;  // +z
uniform sampler2D backTex;   // -z
uniform sampler2D leftTex;   // +x
uniform sampler2D rightTex;  // -x
uniform sampler2D upTex;     // +y
uniform sampler2D downTex;   // -y
uniform vec4 tint;
uniform float exposure;
uniform float rotation;      // degrees about +y
uniform int sunEnabled;
uniform vec3 sunDirection;   // the way sunlight travels
uniform vec3 sunColor;
uniform float sunSize;       // sharpness: the power of the cosine to the sun

out vec4 finalColor;

// Face coordinates: u along the face's right, v along its up, seen from inside the cube in our
// left-handed world (right = cross(up, forward)).
vec2 FaceUv(vec3 p, vec3 right, vec3 up)
{
    return vec2(dot(p, right), dot(p, up)) * 0.5 + 0.5;
}

void main()
{
    vec4 far = inverseViewProjection * vec4(fragNdc, 1.0, 1.0);
    vec3 ray = normalize(far.xyz / far.w);
    float angle = radians(rotation);
    vec3 d = vec3(cos(angle) * ray.x - sin(angle) * ray.z, ray.y, sin(angle) * ray.x + cos(angle) * ray.z);

    vec3 a = abs(d);
    vec3 sky;
    if (a.z >= a.x && a.z >= a.y)
        sky = d.z > 0.0 ? textureLod(frontTex, FaceUv(d / a.z, vec3(1, 0, 0), vec3(0, 1, 0)), 0.0).rgb
                        : textureLod(backTex, FaceUv(d / a.z, vec3(-1, 0, 0), vec3(0, 1, 0)), 0.0).rgb;
    else if (a.x >= a.y)
        sky = d.x > 0.0 ? textureLod(leftTex, FaceUv(d / a.x, vec3(0, 0, -1), vec3(0, 1, 0)), 0.0).rgb
                        : textureLod(rightTex, FaceUv(d / a.x, vec3(0, 0, 1), vec3(0, 1, 0)), 0.0).rgb;
    else
        sky = d.y > 0.0 ? textureLod(upTex, FaceUv(d / a.y, vec3(1, 0, 0), vec3(0, 0, -1)), 0.0).rgb
                        : textureLod(downTex, FaceUv(d / a.y, vec3(1, 0, 0), vec3(0, 0, 1)), 0.0).rgb;

    vec3 rgb = sky * tint.rgb * 2.0 * exposure;
    if (sunEnabled == 1)
    {
        float cosine = max(dot(ray, -sunDirection), 0.0);
        float glow = pow(cosine, sunSize);
        rgb += sunColor * smoothstep(0.3, 0.7, glow) + sunColor * 0.25 * glow;
    }
    finalColor = vec4(rgb, 1.0);
}
