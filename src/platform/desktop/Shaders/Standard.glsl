// Lit surface: "_MainTex" × "_Color" × vertex colour, lit by ambient light, up to two
// directional lights and up to four point lights (diffuse, optional Blinn-Phong highlight
// from "_Glossiness"), plus "_EmissionColor". With a "_Cutoff" above zero, alpha below it is discarded.
#ifdef VERTEX
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToWorld;
uniform mat4 _NormalMatrix;
uniform mat4 _ViewProjection;
uniform vec4 _MainTex_ST;

out vec3 worldPosition;
out vec3 worldNormal;
out vec2 texCoord;
out vec4 vertColor;

void main()
{
    vec4 world = _ObjectToWorld * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(_NormalMatrix) * vertexNormal;
    texCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vertColor = vertexColor;
    gl_Position = _ViewProjection * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 texCoord;
in vec4 vertColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform float _Glossiness;
uniform float _Cutoff;

uniform vec3 _AmbientLight;
uniform vec3 _WorldSpaceCameraPos;
uniform int _DirectionalLightCount;
uniform vec3 _DirectionalLightDirection[2]; // the way the light travels
uniform vec3 _DirectionalLightColor[2];
uniform int _PointLightCount;
uniform vec4 _PointLightPosition[4];        // xyz position, w range
uniform vec3 _PointLightColor[4];

out vec4 fragColor;

float highlight(vec3 n, vec3 toLight, vec3 toEye)
{
    if (_Glossiness <= 0.0) return 0.0;
    vec3 h = normalize(toLight + toEye);
    return pow(max(dot(n, h), 0.0), exp2(1.0 + 10.0 * _Glossiness)) * _Glossiness;
}

void main()
{
    vec4 albedo = texture(_MainTex, texCoord) * _Color * vertColor;
#ifdef ALPHA_TEST
    if (albedo.a < _Cutoff) discard;
#endif
    vec3 n = normalize(worldNormal);
    vec3 toEye = normalize(_WorldSpaceCameraPos - worldPosition);
    vec3 diffuse = _AmbientLight;
    vec3 specular = vec3(0.0);
    for (int i = 0; i < _DirectionalLightCount; i++)
    {
        vec3 toLight = -normalize(_DirectionalLightDirection[i]);
        float d = max(dot(n, toLight), 0.0);
        diffuse += _DirectionalLightColor[i] * d;
        if (d > 0.0) specular += _DirectionalLightColor[i] * highlight(n, toLight, toEye);
    }
    for (int i = 0; i < _PointLightCount; i++)
    {
        vec3 offset = _PointLightPosition[i].xyz - worldPosition;
        float dist = length(offset);
        float range = max(_PointLightPosition[i].w, 1e-4);
        float fade = clamp(1.0 - (dist * dist) / (range * range), 0.0, 1.0);
        fade *= fade;
        vec3 toLight = offset / max(dist, 1e-4);
        float d = max(dot(n, toLight), 0.0);
        diffuse += _PointLightColor[i] * d * fade;
        if (d > 0.0) specular += _PointLightColor[i] * highlight(n, toLight, toEye) * fade;
    }
    fragColor = vec4(albedo.rgb * diffuse + specular + _EmissionColor.rgb, albedo.a);
}
#endif
