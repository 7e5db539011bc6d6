namespace Rollway.Sdk;

/// <summary>Marker for the stand-ins of the outside services.</summary>
public static class SdkAssembly
{
}
