// A texture times _Color, unlit, fogged; for signs, screens and backdrops.
#pragma queue Geometry
#define UNLIT_FOG
#include "include/unlit.glslh"
