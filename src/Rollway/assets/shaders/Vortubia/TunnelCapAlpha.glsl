// The see-through end caps of the tunnel (see tunnel.glslh).
#pragma queue Transparent
#pragma blend alpha
#pragma cull off
#define TUNNEL_CAP
#define TUNNEL_TRANSPARENT
#include "Vortubia/tunnel.glslh"
