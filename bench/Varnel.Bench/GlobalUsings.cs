global using System.Diagnostics;
global using Varnel.Platform.Host;
