// One flat colour (_Color, times the vertex colours), unlit, fogged.
#pragma queue Geometry
#define UNLIT_FOG
#include "include/unlit.glslh"
