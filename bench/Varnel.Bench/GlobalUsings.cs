global using System.Diagnostics;
global using System.Numerics;
global using Varnel.Platform.Clock;
global using Varnel.Platform.Core;
global using Varnel.Platform.Host;
global using Varnel.Platform.Maths;
global using Varnel.Platform.Navigation;
global using Varnel.Platform.Physics;
