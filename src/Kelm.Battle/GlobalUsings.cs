global using Google.Protobuf.Collections;
global using Kelm.Common;
global using Kelm.Data;
global using RES;
global using BattleFrameNtf = ProtoPkg.BattleFrameNtf;
global using SingleCommand = ProtoComm.SingleCommand;
global using TeamFlag = ProtoComm.TeamFlag;
