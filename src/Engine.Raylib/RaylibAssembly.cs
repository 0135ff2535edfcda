namespace Zephrane.Engine.Raylib;

internal static class RaylibAssembly { }
