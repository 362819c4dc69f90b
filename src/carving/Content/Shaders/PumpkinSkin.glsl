// The carved pumpkin's skin of low glossiness: its outward faces only (it culls the inward
// ones), the broad highlight worked out per vertex like the diffuse light.
#define OUTSIDE_ONLY
#define UNTEXTURED
#define BROAD_HIGHLIGHT
#include "Carving/Pumpkin"
