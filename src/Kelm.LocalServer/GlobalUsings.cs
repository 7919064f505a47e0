global using Google.Protobuf;
global using Kelm.Data;
global using Kelm.Transport;
global using ProtoComm;
global using ProtoPkg;
global using RES;
global using static RetErrorCode;
global using OwnerOnly = Kelm.Common.OwnerOnly;
global using SLogger = Kelm.Common.SLogger;
