global using Google.Protobuf.Collections;
global using Kelm.Common;
global using Kelm.Data;
global using RES;
