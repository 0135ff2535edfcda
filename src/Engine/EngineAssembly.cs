/*
 * Declares an empty static type that typeof can name but nothing can instantiate.
 */
namespace Zephrane.Engine;

internal static class EngineAssembly { }
