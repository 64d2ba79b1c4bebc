global using System.Numerics;
global using FourWalls.Desktop;
global using FourWalls.Platform;
global using Xunit;
