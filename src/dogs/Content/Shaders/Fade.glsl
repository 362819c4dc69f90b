// The dog's body while it teleports: vertex colour × "_Color", lit by the ambient and directional
// lights, alpha blended by "_Color".a. Half-way through a fade the silhouette glows with
// "_RimColor", so the dog seems to dissolve into light rather than simply turn to glass.
#ifdef VERTEX
#include "Include/Vertex"

out vec3 worldPosition;
out vec3 worldNormal;
out vec4 vertColor;

void main()
{
    vec4 world = _ObjectToWorld * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(_NormalMatrix) * vertexNormal;
    vertColor = vertexColor;
    gl_Position = _ViewProjection * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 vertColor;

uniform vec4 _Color;
uniform vec4 _RimColor;
#include "Include/Lighting"

out vec4 fragColor;

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 toEye = normalize(_WorldSpaceCameraPos - worldPosition);
    vec3 light = _AmbientLight;
    vec3 noHighlight = vec3(0.0);
    addDirectionalLights(n, toEye, 0.0, light, noHighlight);
    float a = clamp(_Color.a, 0.0, 1.0);
    float rim = pow(1.0 - clamp(abs(dot(n, toEye)), 0.0, 1.0), 2.0);
    float glow = 4.0 * a * (1.0 - a);
    vec3 colour = vertColor.rgb * _Color.rgb * light + _RimColor.rgb * rim * glow;
    fragColor = vec4(colour, clamp(a + rim * glow * 0.5, 0.0, 1.0));
}
#endif
