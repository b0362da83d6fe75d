// The opaque tunnel tube (see tunnel.glslh).
#pragma queue 2080
#pragma cull off
#pragma multi_compile _ TUNNEL_BLEND_IN_ORDER
#pragma multi_compile TUNNEL_LAYER_COUNT_1 TUNNEL_LAYER_COUNT_2 TUNNEL_LAYER_COUNT_3 TUNNEL_LAYER_COUNT_4
#include "Vortubia/tunnel.glslh"
