namespace Drom;

internal static class GameAssembly { }
