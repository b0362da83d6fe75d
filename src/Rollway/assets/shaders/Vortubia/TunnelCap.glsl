// The opaque end caps of the tunnel (see tunnel.glslh); they follow the tube's sway when it has one.
#pragma queue 2080
#pragma cull off
#define TUNNEL_CAP
#define TUNNEL_CURVED
#include "Vortubia/tunnel.glslh"
