global using System.Numerics;
global using Xunit;
global using Plane = Halvorn.Engine.Plane;
global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;
global using Quaternion = System.Numerics.Quaternion;
