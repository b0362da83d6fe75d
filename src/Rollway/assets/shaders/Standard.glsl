// The lit world surface: texture x colour x vertex colour under one directional light and the ambient light,
// with distance fog; _EMISSION adds a glow colour. A transparent queue draws it alpha-blended.
#pragma queue Geometry
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _EmissionColor color 0 0 0 1
#pragma multi_compile _ _EMISSION
#include "include/world.glslh"

uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _EmissionColor;

VARYING vec2 v_uv;
VARYING vec3 v_normal;
VARYING vec4 v_color;
VARYING vec3 v_world;

#ifdef VERTEX
void main()
{
    vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    v_world = world;
    v_uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    v_normal = mat3(matNormal) * vertexNormal;
    v_color = vertexColor;
    gl_Position = rw_WorldToClip(rw_BendPosition(world));
}
#endif

#ifdef FRAGMENT
void main()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color * v_color;
    vec3 n = RW_FRONT_FACING ? v_normal : -v_normal;
    vec3 lit = albedo.rgb * rw_Lambert(n);
#ifdef _EMISSION
    lit += _EmissionColor.rgb;
#endif
    lit = mix(lit, rw_FogColor, rw_FogFactor(v_world));
    finalColor = vec4(lit, albedo.a);
}
#endif
