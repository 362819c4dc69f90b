// The dog's coat: vertex colour × "_Color", lit per vertex by the ambient light, up to two
// directional and four point lights, with a soft sheen. The body is finely divided and smooth,
// so lighting its vertices looks the same as lighting its pixels and costs far less on a
// software renderer, where a dog close to the phone covers much of the screen.
#ifdef VERTEX
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToWorld;
uniform mat4 _NormalMatrix;
uniform mat4 _ViewProjection;
uniform vec4 _Color;
uniform float _Glossiness;
uniform vec3 _AmbientLight;
uniform vec3 _WorldSpaceCameraPos;
uniform int _DirectionalLightCount;
uniform vec3 _DirectionalLightDirection[2];
uniform vec3 _DirectionalLightColor[2];
uniform int _PointLightCount;
uniform vec4 _PointLightPosition[4];
uniform vec3 _PointLightColor[4];

out vec4 litColor;

float sheen(vec3 n, vec3 toLight, vec3 toEye)
{
    if (_Glossiness <= 0.0) return 0.0;
    vec3 h = normalize(toLight + toEye);
    return pow(max(dot(n, h), 0.0), exp2(1.0 + 10.0 * _Glossiness)) * _Glossiness;
}

void main()
{
    vec4 world = _ObjectToWorld * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(_NormalMatrix) * vertexNormal);
    vec3 toEye = normalize(_WorldSpaceCameraPos - world.xyz);
    vec3 diffuse = _AmbientLight;
    vec3 specular = vec3(0.0);
    for (int i = 0; i < _DirectionalLightCount; i++)
    {
        vec3 toLight = -normalize(_DirectionalLightDirection[i]);
        float d = max(dot(n, toLight), 0.0);
        diffuse += _DirectionalLightColor[i] * d;
        if (d > 0.0) specular += _DirectionalLightColor[i] * sheen(n, toLight, toEye);
    }
    for (int i = 0; i < _PointLightCount; i++)
    {
        vec3 offset = _PointLightPosition[i].xyz - world.xyz;
        float dist = length(offset);
        float range = max(_PointLightPosition[i].w, 1e-4);
        float fade = clamp(1.0 - (dist * dist) / (range * range), 0.0, 1.0);
        fade *= fade;
        vec3 toLight = offset / max(dist, 1e-4);
        diffuse += _PointLightColor[i] * max(dot(n, toLight), 0.0) * fade;
    }
    vec4 albedo = vertexColor * _Color;
    litColor = vec4(albedo.rgb * diffuse + specular, albedo.a);
    gl_Position = _ViewProjection * world;
}
#endif

#ifdef FRAGMENT
in vec4 litColor;
out vec4 fragColor;

void main()
{
    fragColor = litColor;
}
#endif
