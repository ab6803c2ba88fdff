namespace Twofold.Engine;

/// <summary>Marker for the runtime's assembly.</summary>
public static class EngineAssembly
{
}
