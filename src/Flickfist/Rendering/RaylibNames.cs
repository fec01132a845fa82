// The one naming rule for the window host: where raylib and the engine both have a type of the same
// name, the bare name is always the engine's and raylib's carries the Rl prefix. Kept here, for the
// whole project, so no file can read `Color` or `Mesh` the other way round.
global using Color = Flickfist.Engine.Color;
global using Image = Flickfist.Engine.Image;
global using Material = Flickfist.Engine.Material;
global using Mesh = Flickfist.Engine.Mesh;
global using RlColor = Raylib_cs.Color;
global using RlImage = Raylib_cs.Image;
global using RlMaterial = Raylib_cs.Material;
global using RlMesh = Raylib_cs.Mesh;
global using RlTexture2D = Raylib_cs.Texture2D;
global using Texture2D = Flickfist.Engine.Texture2D;
