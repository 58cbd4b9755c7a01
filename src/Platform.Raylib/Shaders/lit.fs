#version 330

#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif
in vec4 fragColor;
#ifdef FOG_PIXEL
in vec3 fragView;
uniform vec4 fogTerms;        // a, b, c, e of the fog at distance d (see fogAt)
#else
in float fragFog;
#endif
#ifdef LIGHTS
#define MAX_LIGHTS 8
in vec3 fragPosition;
in vec3 fragNormal;
in vec3 fragLight;
uniform int lightCount;
uniform vec4 lightPosRange[MAX_LIGHTS];   // position, range
uniform vec4 lightColorType[MAX_LIGHTS];  // colour, type (0 point, 1 spot)
uniform vec4 lightSpot[MAX_LIGHTS];       // axis, how much of the cold light the pool replaces
uniform vec4 lightEdge[MAX_LIGHTS];       // cos inner, cos outer, range inner, range outer
#endif

uniform vec4 colDiffuse;
uniform vec3 emission;
uniform vec4 fogColor;        // rgb, and 1 when fog is on

out vec4 finalColor;

#ifdef FOG_PIXEL
// Every fog mode in one branch-free form (a software rasteriser runs both sides of a branch):
// 1 - 2^-(a d^2 + b d) for the exponential ones, clamp(c d + e) for the linear one, the other
// terms zero.
float fogAt(vec3 view)
{
    float d2 = dot(view, view);
    float d = sqrt(d2);
    return 1.0 - exp2(-(fogTerms.x * d2 + fogTerms.y * d)) + clamp(fogTerms.z * d + fogTerms.w, 0.0, 1.0);
}
#endif

void main()
{
#ifdef TEXTURED
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#else
    // An untextured material samples a white texel: the same colour without the fetch.
    vec4 base = colDiffuse * fragColor;
#endif
#ifdef FOG_PIXEL
    float fog = fogAt(fragView);
#else
    float fog = fragFog;
#endif
#ifdef LIGHTS
    vec3 surface = base.rgb;
    base.rgb *= fragLight;
#endif
    vec3 color = mix(base.rgb + emission, fogColor.rgb, fog);
#ifdef LIGHTS
    // The same pools as the pool pass lays over the finished base, in the same way.
    vec3 n = normalize(fragNormal);
#ifdef LAMP_COUNT
    const int lamps = LAMP_COUNT;
#else
    int lamps = lightCount;
#endif
    for (int i = 0; i < lamps; i++)
    {
        vec3 toLight = lightPosRange[i].xyz - fragPosition;
        float inv = inversesqrt(max(dot(toLight, toLight), 1e-8));
        float d = dot(toLight, toLight) * inv;
        vec3 l = toLight * inv;
        vec4 edge = lightEdge[i];
        float reach = 1.0 - smoothstep(edge.z, edge.w, d);
        float cone = lightColorType[i].w > 0.5 ? smoothstep(edge.y, edge.x, dot(-l, lightSpot[i].xyz)) : 1.0;
        float r = d / max(lightPosRange[i].w, 1e-4);
        float wrap = dot(n, l) * 0.5 + 0.5;
        float a = reach * cone * (1.0 - 0.35 * r * r) * wrap * (1.0 - fog) * lightSpot[i].w;
        color = color * (1.0 - a) + surface * lightColorType[i].rgb * a;
    }
#endif
    finalColor = vec4(color, base.a);
}
