global using System.Numerics;
global using FourWalls.Platform;
