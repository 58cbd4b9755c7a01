#version 330

in vec3 fragPosition;
in vec3 fragNormal;
in float fragAlong;

uniform vec4 colDiffuse;
uniform vec3 viewPos;

out vec4 finalColor;

void main()
{
    vec3 v = normalize(viewPos - fragPosition);
    // Brightest where the line of sight crosses most of the cone, fading towards its rim and
    // towards the far end.
    float across = abs(dot(normalize(fragNormal), v));
    float fade = (1.0 - fragAlong) * (1.0 - fragAlong);
    finalColor = vec4(colDiffuse.rgb, colDiffuse.a * across * fade);
}
