// The dog's coat: vertex colour × "_Color", lit per vertex by the ambient light, up to two
// directional and four point lights, with a soft sheen. The body is finely divided and smooth,
// so lighting its vertices looks the same as lighting its pixels and costs far less on a
// software renderer, where a dog close to the phone covers much of the screen.
#ifdef VERTEX
#include "Include/Vertex"
#include "Include/Lighting"
uniform vec4 _Color;
uniform float _Glossiness;

out vec4 litColor;

void main()
{
    vec4 world = _ObjectToWorld * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(_NormalMatrix) * vertexNormal);
    vec3 toEye = normalize(_WorldSpaceCameraPos - world.xyz);
    vec3 diffuse = _AmbientLight;
    vec3 specular = vec3(0.0);
    addDirectionalLights(n, toEye, _Glossiness, diffuse, specular);
    vec3 noHighlight = vec3(0.0); // point lights only light the coat
    addPointLights(world.xyz, n, toEye, 0.0, diffuse, noHighlight);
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
