// A texture times _Color blended by its alpha, both faces, no depth writes.
#pragma queue Transparent
#pragma blend alpha
#pragma cull off
#define UNLIT_FOG
#include "include/unlit.glslh"
