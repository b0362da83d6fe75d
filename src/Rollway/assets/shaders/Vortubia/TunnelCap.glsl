// The opaque end caps of the tunnel (see tunnel.glslh).
#pragma queue 2080
#pragma cull off
#define TUNNEL_CAP
#include "Vortubia/tunnel.glslh"
