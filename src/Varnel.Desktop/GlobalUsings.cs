global using Varnel.Platform.Host;
// Raylib's own types keep their plain names in the host; the game's namesakes are written qualified.
global using Image = Raylib_cs.Image;
global using Material = Raylib_cs.Material;
global using Ray = Raylib_cs.Ray;
global using Shader = Raylib_cs.Shader;
