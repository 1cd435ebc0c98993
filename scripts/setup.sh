#!/usr/bin/env bash
# Installs what the project needs on a Debian machine, then restores the solution.
# Idempotent: packages already present are not asked for again.
set -euo pipefail
cd "$(dirname "$0")/.."

# Debian packages: the virtual display for window tests with the OpenGL drivers it renders with, the CJK
# font with its Latin fallback, the Lua 5.4 C modules the client opens natively, protoc, which makes the
# descriptor sets that scripts load for pb (the sample content's and the tests'), and the Unihan variant data
# that the build turns into the client's simplified and traditional ideograph tables, the local FTPS server
# (with its TLS layer) that the FTP upload tests start, and xdg-open, through which the client opens the web
# links of its notices and terms in the system browser.
packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 fonts-droid-fallback fonts-dejavu-core lua-lpeg lua-cjson lua-socket lua-bitop protobuf-compiler unicode-data bzip2 python3-pyftpdlib python3-openssl xdg-utils)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  echo "setup: installing ${missing[*]}"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

dotnet restore Kobalen.sln --verbosity quiet
