// The carved pumpkin's wall shells: their outward faces only, flesh without mottling or highlight.
#define OUTSIDE_ONLY
#define PLAIN_FLESH
#include "Carving/Pumpkin"
