// The see-through end caps of the tunnel (see tunnel.glslh); they follow the tube's sway when it has one.
#pragma queue Transparent
#pragma blend alpha
#pragma cull off
#define TUNNEL_CAP
#define TUNNEL_TRANSPARENT
#define TUNNEL_CURVED
#include "Vortubia/tunnel.glslh"
