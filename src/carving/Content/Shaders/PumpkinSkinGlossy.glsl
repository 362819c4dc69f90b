// The carved pumpkin's glossy skin: its outward faces only, the sharp highlight per pixel.
#define OUTSIDE_ONLY
#define UNTEXTURED
#define SHARP_HIGHLIGHT
#include "Carving/Pumpkin"
