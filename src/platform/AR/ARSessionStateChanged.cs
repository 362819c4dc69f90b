/*
 * Payload of ARSession.stateChanged: the state just entered, without the one before.
 */
namespace Kestrel.Platform.AR;

public readonly record struct ARSessionStateChanged(ARSessionState state);
