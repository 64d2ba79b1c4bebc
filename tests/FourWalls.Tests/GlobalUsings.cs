global using System.Numerics;
global using FourWalls.Platform;
global using Xunit;
global using FourWalls.Harness;
