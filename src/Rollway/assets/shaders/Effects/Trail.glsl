// Trails: the strip's vertex colours (which fade along it) times _Color and the texture, alpha-blended, both faces.
#pragma queue Transparent
#pragma blend alpha
#pragma cull off
#define UNLIT_FADE
#include "include/unlit.glslh"
