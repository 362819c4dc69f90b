// Lit surface: "_MainTex" × "_Color" × vertex colour, lit by ambient light, up to two
// directional lights and up to four point lights (diffuse, optional Blinn-Phong highlight
// from "_Glossiness"), plus "_EmissionColor". With a "_Cutoff" above zero, alpha below it is discarded.
#ifdef VERTEX
#include "Include/Vertex"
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

#include "Include/Lighting"

out vec4 fragColor;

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
    addDirectionalLights(n, toEye, _Glossiness, diffuse, specular);
    addPointLights(worldPosition, n, toEye, _Glossiness, diffuse, specular);
    fragColor = vec4(albedo.rgb * diffuse + specular + _EmissionColor.rgb, albedo.a);
}
#endif
