namespace Quorlin.Services;

/// <summary>Names the services assembly for code that looks across assemblies.</summary>
public static class ServicesMarker;
