// The carved pumpkin's skin: its outward faces only (it culls the inward ones).
#define OUTSIDE_ONLY
#include "Carving/Pumpkin"
