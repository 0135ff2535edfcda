namespace Zephrane.Backend.Tests;
