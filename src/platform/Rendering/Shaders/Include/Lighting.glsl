// The scene's lights as the renderer sends them: ambient light, up to two directional lights
// and up to four point lights (with a range), and the eye. The functions add the lights'
// diffuse and Blinn-Phong highlight at a surface point to running totals; a glossiness of zero
// adds no highlight, and a shader that uses only one of the totals lets the compiler drop the other.
//
// The renderer builds a variant for each count of lights a draw meets (DIRECTIONAL_LIGHTS and
// POINT_LIGHTS), so the loops run a fixed number of times: software GL runs the body of a loop
// with a counted-at-run-time end at least once for every pixel, even when no light is on.
#ifndef DIRECTIONAL_LIGHTS
#define DIRECTIONAL_LIGHTS _DirectionalLightCount
#endif
#ifndef POINT_LIGHTS
#define POINT_LIGHTS _PointLightCount
#endif
uniform vec3 _AmbientLight;
uniform vec3 _WorldSpaceCameraPos;
uniform int _DirectionalLightCount;
uniform vec3 _DirectionalLightDirection[2]; // the way the light travels
uniform vec3 _DirectionalLightColor[2];
uniform int _PointLightCount;
uniform vec4 _PointLightPosition[4];        // xyz position, w range
uniform vec3 _PointLightColor[4];

float highlight(vec3 n, vec3 toLight, vec3 toEye, float glossiness)
{
    if (glossiness <= 0.0) return 0.0;
    vec3 h = normalize(toLight + toEye);
    return pow(max(dot(n, h), 0.0), exp2(1.0 + 10.0 * glossiness)) * glossiness;
}

void addDirectionalLights(vec3 n, vec3 toEye, float glossiness, inout vec3 diffuse, inout vec3 specular)
{
    for (int i = 0; i < DIRECTIONAL_LIGHTS; i++)
    {
        vec3 toLight = -normalize(_DirectionalLightDirection[i]);
        float d = max(dot(n, toLight), 0.0);
        diffuse += _DirectionalLightColor[i] * d;
        if (d > 0.0) specular += _DirectionalLightColor[i] * highlight(n, toLight, toEye, glossiness);
    }
}

void addPointLights(vec3 position, vec3 n, vec3 toEye, float glossiness, inout vec3 diffuse, inout vec3 specular)
{
    for (int i = 0; i < POINT_LIGHTS; i++)
    {
        vec3 offset = _PointLightPosition[i].xyz - position;
        float dist = length(offset);
        float range = max(_PointLightPosition[i].w, 1e-4);
        float fade = clamp(1.0 - (dist * dist) / (range * range), 0.0, 1.0);
        fade *= fade;
        vec3 toLight = offset / max(dist, 1e-4);
        float d = max(dot(n, toLight), 0.0);
        diffuse += _PointLightColor[i] * d * fade;
        if (d > 0.0) specular += _PointLightColor[i] * highlight(n, toLight, toEye, glossiness) * fade;
    }
}
