// Carved pumpkin surface. Every carved layer of the pumpkin (the outer skin, the stack of
// wall shells and the inner body) draws with this shader or a variant of it. The drawing "_illustrationTex" is
// projected along the pumpkin's local z onto its front (local −z) side; black strokes are cut
// away, so looking through a cut shows the shells' rims (the wall of the cut) and, behind
// them, the inside of the inner body glowing. White, or no drawing, cuts nothing.
//
// The drawing is the scan's padded pattern: the drawing area's block sits in the middle third
// of its width and the middle half of its height, in a transparent margin. That block is
// stretched over "_CarveArea" on the front (half width, half height and centre height in
// object units; 0 = defaults), so the face fills the front as a jack-o'-lantern's does.
//
// Software GL runs both sides of a branch for every pixel, so the layers use variants made
// by defining, before including this source: OUTSIDE_ONLY (no inside: the skin and the wall
// shells, which cull their inward faces), PLAIN_FLESH (no mottling or highlight: the shells
// and the inner body), UNTEXTURED (no "_MainTex": the layers' materials carry no picture)
// and, for the skin, one of BROAD_HIGHLIGHT and SHARP_HIGHLIGHT. Both make the skin's
// per-pixel work branch-free (a speckle or glossiness of zero adds nothing anyway).
// BROAD_HIGHLIGHT works the highlight out per vertex like the diffuse light, for a skin of low
// glossiness whose highlight spreads over many triangles of the finely divided body;
// SHARP_HIGHLIGHT keeps it per pixel, from the lights' half-way vectors worked out per vertex.
// "Carving/PumpkinSkin" (broad), "Carving/PumpkinSkinGlossy" (sharp), "Carving/PumpkinWall"
// and "Carving/PumpkinInner" are those variants; the whole shader, everything per pixel, is
// what the skins must look like.
//
// Only the ALPHA_TEST variant (a material with "_Cutoff" > 0) cuts: discarding costs software
// GL its early depth test, so the carved layers draw the part of the pumpkin a cut can reach
// with that variant and the rest without it.
//
// "_PlatformBool" = 1: the drawing's rows are stored bottom row first (this renderer's order);
// 0 flips it vertically for textures stored top row first.
//
// Properties: "_Color" × "_MainTex" × vertex colour, lit like Standard ("_Glossiness",
// "_EmissionColor") but with the diffuse light worked out per vertex: the body is finely
// divided and smooth, so that looks the same and spares software GL most of the per-pixel
// work where the pumpkin fills the screen; the highlight stays per pixel but for
// BROAD_HIGHLIGHT. "_Carve" (1 cuts
// the drawing into this surface); "_InteriorColor": the glow of inward-facing surfaces (the
// inner body draws its inside: "_Cull" 1 or 0); "_Flicker" (0…1, candle-like flicker of that
// glow and of the emission); "_Speckle" (skin mottling).
#ifdef VERTEX
#include "Include/Vertex"
#include "Include/Lighting"
uniform vec4 _MainTex_ST;

out vec3 worldPosition;
out vec3 worldNormal;
out vec3 objectPosition;
out vec2 texCoord;
out vec4 shade; // vertex colour, its rgb lit by the ambient and diffuse light
flat out float flickerScale; // the same everywhere: worked out once a vertex, not once a pixel
#if defined(BROAD_HIGHLIGHT) || defined(SHARP_HIGHLIGHT)
uniform float _Glossiness;
#endif
#ifdef BROAD_HIGHLIGHT
out vec3 shine; // the highlight of all the lights
#endif
#ifdef SHARP_HIGHLIGHT
// Per directional light, the half-way vector between the eye and the light: the eye's
// direction hardly turns across a triangle, so the pixels only normalise it.
out vec3 halfway[2];
flat out float sharpness;
#endif

uniform float _Flicker;
uniform float _Time;

float flicker()
{
    float f = 0.55 * sin(_Time * 11.0) + 0.3 * sin(_Time * 23.7 + 1.3) + 0.15 * sin(_Time * 5.1 + 0.4);
    return 1.0 + 0.12 * _Flicker * f;
}


void main()
{
    vec4 world = _ObjectToWorld * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(_NormalMatrix) * vertexNormal;
    objectPosition = vertexPosition;
    texCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vec3 n = normalize(worldNormal);
    vec3 diffuse = _AmbientLight;
#ifdef BROAD_HIGHLIGHT
    vec3 toEye = normalize(_WorldSpaceCameraPos - worldPosition);
    shine = vec3(0.0);
    addDirectionalLights(n, toEye, _Glossiness, diffuse, shine);
    addPointLights(worldPosition, n, toEye, _Glossiness, diffuse, shine);
#else
    vec3 noHighlight = vec3(0.0);
    addDirectionalLights(n, vec3(0.0), 0.0, diffuse, noHighlight);
    addPointLights(worldPosition, n, vec3(0.0), 0.0, diffuse, noHighlight);
#endif
#ifdef SHARP_HIGHLIGHT
    vec3 toEye = normalize(_WorldSpaceCameraPos - worldPosition);
    for (int i = 0; i < DIRECTIONAL_LIGHTS; i++) halfway[i] = toEye - normalize(_DirectionalLightDirection[i]);
    sharpness = exp2(1.0 + 10.0 * _Glossiness);
#endif
    shade = vec4(vertexColor.rgb * diffuse, vertexColor.a);
    flickerScale = flicker();
    gl_Position = _ViewProjection * world;
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec3 objectPosition;
in vec2 texCoord;
in vec4 shade;
flat in float flickerScale;
#ifdef BROAD_HIGHLIGHT
in vec3 shine;
#endif
#ifdef SHARP_HIGHLIGHT
in vec3 halfway[2];
flat in float sharpness;
#endif

uniform sampler2D _MainTex;
uniform sampler2D _illustrationTex;
uniform float _PlatformBool;
uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform vec4 _InteriorColor;
uniform vec4 _CarveArea;
uniform float _Carve;
uniform float _Speckle;
uniform float _Glossiness;
#include "Include/Lighting"

out vec4 fragColor;

// Luminance of the drawing under an object-space point; 1 (uncut) outside the drawing's block and where it is transparent.
float drawingAt(vec3 p)
{
    if (p.z > 0.0) return 1.0; // only the front half is carved
    vec3 area = _CarveArea.xyz;
    if (area.x <= 0.0 || area.y <= 0.0) area = vec3(0.36, 0.2, 0.02);
    vec2 inBlock = vec2(p.x / (2.0 * area.x) + 0.5, (p.y - area.z) / (2.0 * area.y) + 0.5);
    if (inBlock.x < 0.0 || inBlock.x > 1.0 || inBlock.y < 0.0 || inBlock.y > 1.0) return 1.0;
    if (_PlatformBool < 0.5) inBlock.y = 1.0 - inBlock.y;
    // The block of a 3w × 2h pattern: w texels in from the left, floor(h / 2) up from the bottom.
    vec2 size = vec2(textureSize(_illustrationTex, 0));
    vec2 blockSize = vec2(floor(size.x / 3.0), floor(size.y / 2.0));
    vec2 origin = vec2(blockSize.x, floor(blockSize.y / 2.0));
    vec2 uv = (origin + inBlock * blockSize) / size;
    vec4 c = texture(_illustrationTex, uv);
    // Only opaque black is a stroke.
    return mix(1.0, dot(c.rgb, vec3(0.299, 0.587, 0.114)), smoothstep(0.25, 0.75, c.a));
}

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

void main()
{
#ifdef ALPHA_TEST
    if (_Carve > 0.5 && drawingAt(objectPosition) < 0.5) discard;
#endif

#ifndef OUTSIDE_ONLY
    // The engine's fronts are clockwise on screen, which OpenGL calls back faces.
    bool outward = !gl_FrontFacing;
    if (!outward)
    {
        // The inside of the body, seen through a cut: lit from within, brightest low down
        // where the light sits and towards the back wall facing the viewer.
        float low = clamp(0.55 - objectPosition.y * 1.2, 0.0, 1.0);
        float back = clamp(0.5 + objectPosition.z * 1.4, 0.0, 1.0);
        vec3 glow = _InteriorColor.rgb * (0.75 + 0.35 * low + 0.35 * back) * flickerScale;
        // Hot light bleaches towards white where it is strongest.
        glow += vec3(max(max(glow.r, glow.g), glow.b) - 1.0) * 0.25;
        fragColor = vec4(glow, 1.0);
        return;
    }
#endif

#ifdef UNTEXTURED
    vec4 albedo = _Color;
#else
    vec4 albedo = texture(_MainTex, texCoord) * _Color;
#endif
    vec3 specular = vec3(0.0);
#if defined(BROAD_HIGHLIGHT) || defined(SHARP_HIGHLIGHT)
    float mottle = noise(objectPosition * 38.0) * 0.6 + noise(objectPosition * 90.0) * 0.4;
    albedo.rgb *= 1.0 - _Speckle * (mottle - 0.5);
#ifdef BROAD_HIGHLIGHT
    specular = shine;
#else
    vec3 n = normalize(worldNormal);
    float gloss = max(_Glossiness, 0.0);
    for (int i = 0; i < DIRECTIONAL_LIGHTS; i++)
    {
        // Only the side the light reaches shines (the light travels along its direction).
        float lit = float(dot(n, _DirectionalLightDirection[i]) < 0.0);
        specular += _DirectionalLightColor[i] * (lit * gloss * pow(max(dot(n, normalize(halfway[i])), 0.0), sharpness));
    }
    vec3 noDiffuse = vec3(0.0);
    addPointLights(worldPosition, n, normalize(_WorldSpaceCameraPos - worldPosition), _Glossiness, noDiffuse, specular);
#endif
#elif !defined(PLAIN_FLESH)
    if (_Speckle > 0.0)
    {
        float n = noise(objectPosition * 38.0) * 0.6 + noise(objectPosition * 90.0) * 0.4;
        albedo.rgb *= 1.0 - _Speckle * (n - 0.5);
    }
    if (_Glossiness > 0.0)
    {
        vec3 n = normalize(worldNormal);
        vec3 toEye = normalize(_WorldSpaceCameraPos - worldPosition);
        vec3 noDiffuse = vec3(0.0);
        addDirectionalLights(n, toEye, _Glossiness, noDiffuse, specular);
        addPointLights(worldPosition, n, toEye, _Glossiness, noDiffuse, specular);
    }
#endif
    vec3 colour = albedo.rgb * shade.rgb + specular + _EmissionColor.rgb * flickerScale;
    fragColor = vec4(colour, albedo.a * shade.a);
}
#endif
