global using Varnel.Platform.Host;
