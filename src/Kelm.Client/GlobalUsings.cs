global using Kelm.Common;
global using Kelm.Data;
global using Kelm.Engine;
global using RES;
global using ValueMap = System.Collections.Generic.Dictionary<string, object?>;
