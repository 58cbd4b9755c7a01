#version 330

in vec3 fragDirection;

uniform vec3 skyColor;
uniform vec3 horizonColor;
uniform vec3 groundColor;
uniform float exposure;

out vec4 finalColor;

void main()
{
    float y = normalize(fragDirection).y;
    vec3 c = y >= 0.0
        ? mix(horizonColor, skyColor, pow(y, 0.6))
        : mix(horizonColor, groundColor, pow(-y, 0.4));
    finalColor = vec4(c * exposure, 1.0);
}
