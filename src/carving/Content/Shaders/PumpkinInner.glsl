// The carved pumpkin's inner body: its glowing inside and, near the cuts, flesh without mottling or highlight.
#define PLAIN_FLESH
#include "Carving/Pumpkin"
