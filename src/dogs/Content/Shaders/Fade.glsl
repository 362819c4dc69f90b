// The dog's body while it teleports: vertex colour × "_Color", lit by the ambient and directional
// lights, alpha blended by "_Color".a. Half-way through a fade the silhouette glows with
// "_RimColor", so the dog seems to dissolve into light rather than simply turn to glass.
#ifdef VERTEX
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToWorld;
uniform mat4 _NormalMatrix;
uniform mat4 _ViewProjection;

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
uniform vec3 _AmbientLight;
uniform vec3 _WorldSpaceCameraPos;
uniform int _DirectionalLightCount;
uniform vec3 _DirectionalLightDirection[2];
uniform vec3 _DirectionalLightColor[2];

out vec4 fragColor;

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 toEye = normalize(_WorldSpaceCameraPos - worldPosition);
    vec3 light = _AmbientLight;
    for (int i = 0; i < _DirectionalLightCount; i++)
        light += _DirectionalLightColor[i] * max(dot(n, -normalize(_DirectionalLightDirection[i])), 0.0);
    float a = clamp(_Color.a, 0.0, 1.0);
    float rim = pow(1.0 - clamp(abs(dot(n, toEye)), 0.0, 1.0), 2.0);
    float glow = 4.0 * a * (1.0 - a);
    vec3 colour = vertColor.rgb * _Color.rgb * light + _RimColor.rgb * rim * glow;
    fragColor = vec4(colour, clamp(a + rim * glow * 0.5, 0.0, 1.0));
}
#endif
