// Glows and sparks: texture x colour x vertex colour added to what is behind, both faces.
#pragma queue Transparent
#pragma blend additive
#pragma cull off
#define UNLIT_FADE
#include "include/unlit.glslh"
