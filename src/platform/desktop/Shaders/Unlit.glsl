// Unlit surface: "_MainTex" × "_Color" × vertex colour. With a "_Cutoff" above zero, alpha below it is discarded;
// blending is the material's choice (transparent queues blend).
#ifdef VERTEX
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToWorld;
uniform mat4 _ViewProjection;
uniform vec4 _MainTex_ST;

out vec2 texCoord;
out vec4 vertColor;

void main()
{
    texCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vertColor = vertexColor;
    gl_Position = _ViewProjection * (_ObjectToWorld * vec4(vertexPosition, 1.0));
}
#endif

#ifdef FRAGMENT
in vec2 texCoord;
in vec4 vertColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Cutoff;

out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, texCoord) * _Color * vertColor;
#ifdef ALPHA_TEST
    if (c.a < _Cutoff) discard;
#endif
    fragColor = c;
}
#endif
